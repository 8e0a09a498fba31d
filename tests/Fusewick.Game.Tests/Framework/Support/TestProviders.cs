/*
 * Provides two data providers and their records for the persistence tests: a flat one whose JSON
 * is easy to compare, and one with a nested object and lists. Both change Data in place and then
 * call DataChanged, which is what leads to a save.
 */
using Managers.BaseClasses;

namespace Fusewick.Game.Tests.Framework.Support;

public sealed class ProgressRecord
{
    /// <summary>
    /// Declaration order and the default title show up in the JSON text that the persistence tests
    /// compare.
    /// </summary>
    public int Coins;
    public string Title = "rookie";
}

public sealed class ProgressProvider : BaseDataProvider<ProgressProvider, ProgressRecord>
{
    public const string Key = "progress";

    public override string DataKey => Key;

    public void AddCoins(int coins)
    {
        Data.Coins += coins;
        // Has to follow the change, since the save takes the record as it stands at this call.
        DataChanged();
    }
}

public sealed class HatSlot
{
    public string Name = "";
    public float Shine;
}

public sealed class WardrobeRecord
{
    public int Level = 1;
    public HatSlot Worn = new();
    public List<HatSlot> Owned = new();
    public List<string> Notes = new();
}

public sealed class WardrobeProvider : BaseDataProvider<WardrobeProvider, WardrobeRecord>
{
    public override string DataKey => "wardrobe";

    /// <summary>
    /// The edit works on the live record, and several changes made in it lead to one DataChanged.
    /// If the edit throws, DataChanged is not reached.
    /// </summary>
    public void Change(Action<WardrobeRecord> edit)
    {
        edit(Data);
        DataChanged();
    }
}
