using System.Globalization;
using System.Text;

namespace Kickabout.Game.Plugins.VellmarSdkPlugins.Scripts;

public sealed partial class VellmarSdk
{
    /// <summary>
    /// The native text of <paramref name="text"/>: its UTF-8 bytes (an unpaired surrogate becomes
    /// U+FFFD) and one zero byte. Despite the name there is no code page: it is always UTF-8.
    /// </summary>
    public static byte[] StringToAnsi(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>
    /// The native text of a map: "key:value" for each entry in the map's order, joined by ",".
    /// Numbers are plain decimals, enumeration members their integer values, texts unchanged
    /// (nothing is quoted or escaped). A missing value fails.
    /// </summary>
    public static byte[] Map2AnsiString<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> map) => Map2AnsiString(map, nameof(map));

    private static byte[] Map2AnsiString<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> map, string? parameter)
    {
        ArgumentNullException.ThrowIfNull(map, parameter);
        var text = new StringBuilder();
        foreach (var entry in map)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(Render(entry.Key, "a key", entry.Key, parameter)).Append(':').Append(Render(entry.Value, "the value", entry.Key, parameter));
        }
        return StringToAnsi(text.ToString());
    }

    private static string Render<T, TKey>(T value, string what, TKey key, string? parameter)
    {
        if (value is null) throw new ArgumentException($"The map has no text for {what} of key '{key}'.", parameter);
        if (value is Enum member) return Convert.ToString(Convert.ChangeType(member, Enum.GetUnderlyingType(member.GetType()), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)!;
        if (value is IFormattable formattable) return formattable.ToString(null, CultureInfo.InvariantCulture);
        return value.ToString() ?? "";
    }
}
