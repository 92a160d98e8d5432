using System.Text.Json;

namespace OneGun.Engine;

/// <summary>Writes one named value (text, flag, number rounded to four places, anything else as its text)
/// as a JSON property, the same way in the analytics log and in the trace.</summary>
internal static class JsonValue
{
    public static void Write(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: w.WriteNumber(name, Math.Round(f, 4)); break;
            case double d: w.WriteNumber(name, Math.Round(d, 4)); break;
            default: w.WriteString(name, value.ToString()); break;
        }
    }
}
