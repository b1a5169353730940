namespace HouseMiner.Game;

/// <summary>
/// A preference store held in memory: each key holds a number or a text, whichever was written last.
/// A store that keeps the values somewhere hears of every write through <see cref="Written"/>.
/// </summary>
public class PreferenceTable : IPreferenceStore
{
    protected Dictionary<string, int> Ints { get; } = new();
    protected Dictionary<string, string> Texts { get; } = new();

    public bool HasKey(string key) => Ints.ContainsKey(key) || Texts.ContainsKey(key);
    public string GetString(string key) => Texts.GetValueOrDefault(key, "");
    public int GetInt(string key) => Ints.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        Texts.Remove(key);
        Ints[key] = value;
        Written(key);
    }

    public void SetString(string key, string value)
    {
        Ints.Remove(key);
        Texts[key] = value ?? "";
        Written(key);
    }

    /// <summary>Called after each write, with the key written.</summary>
    protected virtual void Written(string key) { }
}
