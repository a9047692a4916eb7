namespace Tandem.Engine.Storage;

/// <summary>
/// The persistent key-value store of 32-bit ints and floats. An absent key reads as 0; an int key read
/// as a float (or the other way round) reads as 0 too. Writes are kept in memory at once and reach the
/// disk at <see cref="Flush"/>, which the engine calls at the end of every frame that wrote.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key);

    float GetFloat(string key);

    bool HasKey(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Deletes every key; on disk the save and its backup are removed.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes to disk (atomically); does nothing when nothing changed.</summary>
    void Flush();

    /// <summary>
    /// At a clean exit: writes what is still pending once more, past any pause after a failed write. False
    /// (with one warning in the log) when it still could not be written.
    /// </summary>
    bool Close();
}
