using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DiceSiege;

/// <summary>
/// Small JSON texts written field by field. The serializer builds a type's whole description by
/// reflection the first time it meets it, and its generic parts are compiled at run time; that cost
/// the start a tenth of a second for a handful of short records. The output is the serializer's:
/// the same property order, number forms and escaping.
/// </summary>
internal static class JsonText
{
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;

    /// <summary>The text <paramref name="write"/> produces; <paramref name="relaxed"/> escapes only what JSON needs (non-ASCII stays as it is).</summary>
    public static string Write(Action<Utf8JsonWriter> write, bool relaxed = false)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = relaxed ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : null }))
            write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>An enumeration as a string converter writes it: its name, or its number when it has none.</summary>
    public static void Enum(Utf8JsonWriter w, string name, System.Enum value)
    {
        if (System.Enum.IsDefined(value.GetType(), value)) w.WriteString(name, value.ToString());
        else w.WriteNumber(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
