using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Halvery.Externals.Data;

namespace Halvery.Externals.SceneManagement;

/// <summary>The scene catalogue: which scene each key opens.</summary>
public class ScenesDataBase : BaseDataBase
{
    [Authored] private DataBaseDictionary _dataBase = new();

    /// <summary>The scene entry of the key, or null (logged) when the key is not catalogued.</summary>
    public SceneObject? GetSceneByKey(UniqueKeyAsset? key)
    {
        if (key is not null && _dataBase.TryGetValue(key, out var scene)) return scene;
        Engine.Current?.Log.Error($"[GetSceneByKey.ScenesDataBase ] Can't find scene with key : {key?.ToString() ?? "null"};");
        return null;
    }

    public IEnumerable<SceneObject> GetScenes()
    {
        foreach (var pair in _dataBase) yield return pair.Value;
    }

    public IEnumerable<SceneObject> GetScenes(Func<KeyValuePair<UniqueKeyAsset, SceneObject>, bool> predicate)
    {
        foreach (var pair in _dataBase)
            if (predicate(pair)) yield return pair.Value;
    }

    protected override void OnLoaded()
    {
        _dataBase ??= new DataBaseDictionary();
        var problems = new List<string>();
        _dataBase.OnAfterDeserialize(problems);
        foreach (var pair in _dataBase)
            if (pair.Value is null) problems.Add($"key {pair.Key} has no scene");
        if (problems.Count == 0) return;
        var file = ContentLibrary.DisplayPath($"assets/{Name}.json");
        var errors = new List<ContentError>(problems.Count);
        foreach (var problem in problems) errors.Add(new ContentError(file, null, nameof(ScenesDataBase), nameof(_dataBase), problem));
        // A catalogue with holes would open the wrong scene or none; refuse it whole, with every fault.
        throw new ContentLoadException(errors);
    }

    /// <summary>Key assets to scene entries; keys compare by identity.</summary>
    public sealed class DataBaseDictionary : SerializableDictionary<UniqueKeyAsset, SceneObject>
    {
        public DataBaseDictionary() : base(ReferenceEqualityComparer.Instance)
        {
        }

        public DataBaseDictionary(IDictionary<UniqueKeyAsset, SceneObject> dictionary) : base(dictionary, ReferenceEqualityComparer.Instance)
        {
        }
    }
}
