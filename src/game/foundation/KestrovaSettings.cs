using System.Text.Json;

namespace Jellimo.Game;

/// <summary>The kit's settings asset: the keys of the string scrambler, read from a built-in resource on first use and
/// never written by the running game. The scrambler key must never change, or stored values become unreadable.</summary>
public sealed class KestrovaSettings
{
    public const string SettingsAssetName = "KestrovaSettings";

    public delegate void OnChangeCallback();

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private static KestrovaSettings? instance;
    private static readonly List<OnChangeCallback> onChangeCallbacks = [];

    public string rijndaelKey = "";
    public string rijndaelIV = "";
    public string xorKey = "";

    /// <summary>The asset, or an empty one when the resource is missing or unreadable. Never fails.</summary>
    public static KestrovaSettings Instance => NullableInstance ?? (instance = new KestrovaSettings());

    /// <summary>The asset once found; null while the resource cannot be read.</summary>
    public static KestrovaSettings? NullableInstance
    {
        get
        {
            if (instance != null) return instance;
            var text = Resources.LoadText(SettingsAssetName);
            if (text == null) return null;
            try
            {
                instance = JsonSerializer.Deserialize<KestrovaSettings>(text, s_json);
            }
            catch (JsonException)
            {
                instance = null;
            }
            if (instance != null)
            {
                instance.rijndaelKey ??= "";
                instance.rijndaelIV ??= "";
                instance.xorKey ??= "";
            }
            return instance;
        }
    }

    public static string RijndaelKey
    {
        get => Instance.rijndaelKey;
        set { if (Instance.rijndaelKey != value) { Instance.rijndaelKey = value; SettingsChanged(); } }
    }

    public static string RijndaelIV
    {
        get => Instance.rijndaelIV;
        set { if (Instance.rijndaelIV != value) { Instance.rijndaelIV = value; SettingsChanged(); } }
    }

    public static string XorKey
    {
        get => Instance.xorKey;
        set { if (Instance.xorKey != value) { Instance.xorKey = value; SettingsChanged(); } }
    }

    public static void SettingsChanged()
    {
        foreach (var callback in onChangeCallbacks.ToArray()) callback();
    }

    public static void RegisterChangeEventCallback(OnChangeCallback callback) => onChangeCallbacks.Add(callback);

    public static void UnregisterChangeEventCallback(OnChangeCallback callback) => onChangeCallbacks.Remove(callback);

    /// <summary>Forgets the asset, so that the next use reads the resource again.</summary>
    internal static void Forget() => instance = null;
}
