using System.Globalization;
using System.Text.Json;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in the profile between starts
/// (window.json). A file that cannot be read, or values no window can have, are ignored: the window then
/// opens as on a first start.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    private const int Largest = 16384;

    public static WindowPlacement? Load(string profileDirectory, GameLog? log = null)
    {
        var path = Path.Combine(profileDirectory, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 4096)
            {
                return null;
            }

            using var json = JsonDocument.Parse(File.ReadAllText(path));
            var root = json.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.GetProperty("fullscreen").GetBoolean());
            return placement.IsPlausible ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            log?.Debug($"The window's last place is not used: {e.Message}");
            return null;
        }
    }

    public bool IsPlausible =>
        Width is >= 160 and <= Largest && Height is >= 90 and <= Largest && Math.Abs(X) <= Largest && Math.Abs(Y) <= Largest;

    /// <summary>Writes the file whole (a reader never sees half of it); false when the profile takes no writes.</summary>
    public bool Save(string profileDirectory)
    {
        var path = Path.Combine(profileDirectory, FileName);
        var temp = path + ".tmp";
        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
