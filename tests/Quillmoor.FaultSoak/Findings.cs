namespace Quillmoor.FaultSoak;

/// <summary>The faults found, from any thread, each with where it was seen and the end of the game's output.</summary>
internal sealed class Findings
{
    private readonly List<string> found = [];

    public int Count
    {
        get
        {
            lock (found)
            {
                return found.Count;
            }
        }
    }

    public void Add(string where, string what, string output)
    {
        var tail = string.Join('\n', output.TrimEnd().Split('\n').TakeLast(12).Select(line => "    | " + line.TrimEnd()));
        lock (found)
        {
            found.Add(tail.Length == 0 ? $"{where}: {what}" : $"{where}: {what}\n{tail}");
        }
    }

    /// <summary>Every file the game kept aside in <paramref name="profile"/> is named by a line of its log.</summary>
    public void CheckSetAside(string where, string profile, string output)
    {
        var log = LogOf(profile);
        foreach (var aside in Directory.GetFileSystemEntries(profile, "*.unreadable-*"))
        {
            var name = Path.GetFileName(aside);
            if (!log.Contains("kept as " + aside, StringComparison.Ordinal))
            {
                Add(where, $"{name} was kept aside without a line in quillmoor.log", output);
            }
        }
    }

    public static string LogOf(string profile)
    {
        var file = Path.Combine(profile, "quillmoor.log");
        return File.Exists(file) ? File.ReadAllText(file) : string.Empty;
    }

    public void Print(TextWriter to, int most)
    {
        lock (found)
        {
            foreach (var line in found.Take(most))
            {
                to.WriteLine("FAULT " + line);
            }

            if (found.Count > most)
            {
                to.WriteLine($"... and {found.Count - most} more");
            }
        }
    }
}
