namespace Pellamor.Engine;

/// <summary>
/// The persistent key-value store of ints and floats. Reading an absent key, or a key that holds the other
/// type, returns the default and creates nothing. Every write is durable when it returns, unless the disk
/// refuses it: then it is logged, never thrown, and read back as written for the rest of the launch.
/// </summary>
public interface IProgressStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    float GetFloat(string key);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
}
