using Externals.Halvery.Singleton;
using Fusewick.Platform.Core;
using Halvery.Externals.Managers;
using Interfaces;

namespace Managers.BaseClasses;

/// <summary>
/// A data provider: a plain singleton holding one record of type <typeparamref name="TData"/>.
/// It joins the store when first used, so its record is loaded before anyone reads it.
/// </summary>
public abstract class BaseDataProvider<TProvider, TData> : Singleton<TProvider>, IDataProvider
    where TProvider : BaseDataProvider<TProvider, TData>
    where TData : class, new()
{
    private TData _data;

    protected BaseDataProvider()
    {
        _data = new TData();
    }

    public event Action<IDataProvider>? OnDataChanged;

    public abstract string DataKey { get; }

    public object? RawData => _data;

    public TData Data => _data;

    public Type DataType => typeof(TData);

    protected override void OnCreate()
    {
        base.OnCreate();
        PersistentDataManager.Instance.Subscribe(this);
    }

    /// <summary>Call after changing the record, to have it saved.</summary>
    protected virtual void DataChanged() => OnDataChanged?.Invoke(this);

    public virtual void SetData(object? newData)
    {
        if (newData is TData data)
        {
            _data = data;
            return;
        }
        Engine.Current?.Log.Error($"[{typeof(TProvider).Name}.SetData] Wrong data type: {newData?.GetType().FullName ?? "null"}; expected {typeof(TData).FullName};");
    }
}
