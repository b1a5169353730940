namespace HouseMiner.Game;

/// <summary>
/// A small encrypted store of integers and texts by key that outlives the game. Every write is kept
/// at once; reading back gives what was written last. Calls happen on the main thread.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    /// <summary>The text stored under the key; "" when there is none.</summary>
    string GetString(string key);

    /// <summary>The integer stored under the key; 0 when there is none.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    void SetString(string key, string value);
}
