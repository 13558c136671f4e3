namespace Brackwater.Engine;

/// <summary>The game's preference store: integers by key, absent keys read 0.</summary>
public static class Prefs
{
    // Each world starts with a store in memory; the boot hands it the file-backed one.
    private static PrefStore Current => EngineWorld.Current.Prefs;

    public static PrefStore Store => Current;

    /// <summary>Uses a store in the current world (file-backed by the host, in memory in tests).</summary>
    public static void Use(PrefStore store) => EngineWorld.Current.Prefs = store;

    public static int GetInt(string key) => Current.GetInt(key);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Writes pending changes now (at quit).</summary>
    public static void Save() => Current.Flush();

}
