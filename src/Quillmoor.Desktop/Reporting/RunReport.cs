using System.Text;
using System.Text.Json;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// The JSON report of a run (--report): named values in the order they were set, each a number, a
/// text, a flag or a nested section. Later features add their own keys with <see cref="Set(string, long)"/>
/// and <see cref="Section"/> (usually from an <see cref="IRunProbe"/>).
/// </summary>
internal sealed class RunReport
{
    private readonly List<KeyValuePair<string, object>> values = [];

    public IEnumerable<string> Keys => values.Select(v => v.Key);

    public object? this[string key] => values.FirstOrDefault(v => v.Key == key).Value;

    public RunReport Set(string key, long value) => Put(key, value);

    public RunReport Set(string key, double value) => Put(key, value);

    public RunReport Set(string key, string value) => Put(key, value);

    public RunReport Set(string key, bool value) => Put(key, value);

    /// <summary>The nested section named <paramref name="key"/>, made when missing.</summary>
    public RunReport Section(string key)
    {
        if (this[key] is RunReport existing)
        {
            return existing;
        }

        var section = new RunReport();
        Put(key, section);
        return section;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(writer);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the report to <paramref name="path"/> whole: a reader never sees half a file.</summary>
    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson() + "\n");
        File.Move(temp, full, overwrite: true);
    }

    private RunReport Put(string key, object value)
    {
        var i = values.FindIndex(v => v.Key == key);
        if (i >= 0)
        {
            values[i] = new(key, value);
        }
        else
        {
            values.Add(new(key, value));
        }

        return this;
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            switch (value)
            {
                case long l:
                    writer.WriteNumberValue(l);
                    break;
                case double d when double.IsFinite(d):
                    writer.WriteNumberValue(Math.Round(d, 4));
                    break;
                case double:
                    writer.WriteNullValue();
                    break;
                case string s:
                    writer.WriteStringValue(s);
                    break;
                case bool b:
                    writer.WriteBooleanValue(b);
                    break;
                case RunReport section:
                    section.Write(writer);
                    break;
            }
        }

        writer.WriteEndObject();
    }
}
