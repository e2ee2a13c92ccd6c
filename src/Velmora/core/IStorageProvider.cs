namespace Velmora.StorageProvider;

/// <summary>A persistent key/value store. A restore of a key that is absent gives the default.</summary>
public interface IStorageProvider
{
    void StoreInt(string key, int value);

    void StoreString(string key, string value);

    void StoreBool(string key, bool value);

    int RestoreInt(string key, int defaultValue);

    bool RestoreBool(string key, bool defaultValue);
}
