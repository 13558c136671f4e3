namespace Brackwater.Engine;

/// <summary>The game's preference store: integers by key, absent keys read 0.</summary>
public static class Prefs
{
    private static PrefStore _store = new();

    public static PrefStore Store => _store;

    /// <summary>Uses a store (file-backed by the host, in memory in tests).</summary>
    public static void Use(PrefStore store) => _store = store;

    internal static void Reset() => _store = new PrefStore();

    public static int GetInt(string key) => _store.GetInt(key);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes pending changes now (at quit).</summary>
    public static void Save() => _store.Flush();

    internal static void Tick() => _store.Tick();
}
