using System.Reflection;
using System.Text.Json;
using Externals.Halvery.Singleton;
using Fusewick.Platform.Serialization;
using Interfaces;

namespace Halvery.Externals.Managers;

/// <summary>
/// Keeps each subscribed provider's record in the preference store as compact JSON, under
/// "Halvery.Pendlecrest." and the provider's key. Every save is written through at once.
/// </summary>
public sealed class PersistentDataManager : PersistentComponentSingleton<PersistentDataManager>
{
    private const string _dataPath = "Halvery.Pendlecrest";

    private readonly List<IDataProvider> _providers = new();
    private bool _isDataLoaded;

    /// <summary>Raised before each record is written.</summary>
    public event Action? OnSaveStarting;

    /// <summary>Raised after each record has been written and flushed.</summary>
    public event Action? OnSaveCompleted;

    /// <summary>True once a full load has run: from the moment the store was made through Instance.</summary>
    public bool IsDataLoaded => _isDataLoaded;

    /// <summary>Adds the provider, then loads its stored record, or stores its current one when nothing is stored.</summary>
    public void Subscribe(IDataProvider provider)
    {
        _providers.Add(provider);
        provider.OnDataChanged += DataChanged;
        LoadData(provider);
    }

    public void ForceSave()
    {
        for (int i = 0; i < _providers.Count; i++) SaveData(KeyOf(_providers[i]), _providers[i].RawData);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        ForceLoadData();
    }

    private void ForceLoadData()
    {
        for (int i = 0; i < _providers.Count; i++) LoadData(_providers[i]);
        _isDataLoaded = true;
    }

    private void DataChanged(IDataProvider provider) => SaveData(KeyOf(provider), provider.RawData);

    private void LoadData(IDataProvider provider)
    {
        var key = KeyOf(provider);
        var text = Prefs.GetString(key, "");
        if (text.Length == 0)
        {
            SaveData(key, provider.RawData);
            return;
        }
        if (TryReadRecord(text, provider.DataType, out var record))
        {
            provider.SetData(record);
            return;
        }
        // A record from an older build, or a hand-edited file, must not take the game down.
        Log.Error($"[PersistentDataManager.LoadData] Stored data does not match the record type; the current data is kept!\n\tKey: {key};\n\tType: {provider.DataType.FullName};\n\tData: {text}");
    }

    private void SaveData(string key, object? data)
    {
        OnSaveStarting?.Invoke();
        var json = JsonRecords.ToJson(data);
        Prefs.SetString(key, json);
        Prefs.Flush();
        Log.Info("[PersistentDataManager.SetData] Data saved!\n\tKey: " + key + ";\n\tData: " + json);
        OnSaveCompleted?.Invoke();
    }

    private static string KeyOf(IDataProvider provider) => _dataPath + "." + provider.DataKey;

    private static bool TryReadRecord(string text, Type type, out object? record)
    {
        try
        {
            return JsonRecords.TryFromJson(text, type, out record);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException)
        {
            record = null;
            return false;
        }
    }
}
