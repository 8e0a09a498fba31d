namespace Interfaces;

/// <summary>Owner of one record that the persistent data store keeps between launches.</summary>
public interface IDataProvider
{
    /// <summary>Raised with the provider itself when its record has changed and should be saved.</summary>
    event Action<IDataProvider>? OnDataChanged;

    /// <summary>The provider's part of the storage key; stable, and unique among providers.</summary>
    string DataKey { get; }

    /// <summary>The current record, the value to save.</summary>
    object? RawData { get; }

    /// <summary>The record's type, to read a stored record back.</summary>
    Type DataType { get; }

    /// <summary>Replaces the record with a loaded one.</summary>
    void SetData(object? newData);
}
