/*
 * Forwards static preference calls to the store of whichever engine is current at the call,
 * keeping no state here.
 */
namespace Melodune.Platform;

public static class PlayerPrefs
{
    private static PreferencesStore P => Engine.Current.Prefs;

    /// <summary>
    /// A value stored under another type counts as missing: after SetFloat("a", 1), GetInt("a", 5)
    /// returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    /// <summary>
    /// Returns without waiting for the disk; while a Hold scope is open it only marks the store
    /// dirty.
    /// </summary>
    public static void Save() => P.Save();
}
