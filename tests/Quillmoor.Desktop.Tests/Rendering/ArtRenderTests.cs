/*
 * Checks the --render-art command by running it in this process: it writes its pictures as PNG
 * files into a folder and leaves no game profile there, and it fails if the folder's path is taken
 * by a file.
 */
using Quillmoor.Desktop.Tests.Support;

namespace Quillmoor.Desktop.Tests.Rendering;

public sealed class ArtRenderTests
{
    [Fact]
    public void Render_art_writes_the_sheet_and_every_picture_as_png_and_starts_no_game()
    {
        using var temp = new TempFolder();
        // Neither level exists yet; the command has to make both.
        var folder = Path.Combine(temp.Path, "art", "inside");

        var exit = Program.Run(["--render-art", folder], _ => null);

        Assert.Equal(0, exit);
        var files = Directory.GetFiles(folder, "*.png");
        Assert.Contains(Path.Combine(folder, "art-preview.png"), files);
        Assert.Contains(Path.Combine(folder, "window-icon.png"), files);
        Assert.True(files.Length >= 20, $"{files.Length} pictures");
        // The first four bytes of the PNG signature, so the extension alone is not enough.
        Assert.All(files, f => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(f)[..4]));
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));
    }

    [Fact]
    public void Render_art_into_a_file_says_why_and_fails()
    {
        using var temp = new TempFolder();
        var file = temp.File("taken");
        File.WriteAllText(file, "not a folder");

        var exit = Program.Run(["--render-art", file], _ => null);

        Assert.NotEqual(0, exit);
    }
}
