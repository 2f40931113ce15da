/*
 * Checks that a saved WindowPlacement loads back equal, and that unusable content loads as null
 * rather than throwing. Each test has its own temporary folder, so no saved placement carries over
 * to another test.
 */
using Quillmoor.Desktop.Hosting;
using Quillmoor.Desktop.Tests.Support;

namespace Quillmoor.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Fact]
    public void The_window_place_and_full_screen_come_back_as_saved()
    {
        using var temp = new TempFolder();
        var placement = new WindowPlacement(120, 80, 1280, 720, Fullscreen: true);

        Assert.True(placement.Save(temp.Path));

        Assert.Equal(placement, WindowPlacement.Load(temp.Path));
    }

    /// <summary>
    /// In turn: an empty file, cut-off JSON, a wrong root, missing members, a negative width, a
    /// huge width, text for a number and a number for a boolean.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": -800, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 99999999, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": \"a\", \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": 1}")]
    public void A_damaged_or_impossible_file_is_ignored(string text)
    {
        using var temp = new TempFolder();
        File.WriteAllText(Path.Combine(temp.Path, WindowPlacement.FileName), text);

        Assert.Null(WindowPlacement.Load(temp.Path));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_ignored()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, WindowPlacement.FileName));

        Assert.Null(WindowPlacement.Load(temp.Path));
        // Saving over the folder must report failure through its result, not through an exception.
        Assert.False(new WindowPlacement(0, 0, 800, 600, false).Save(temp.Path));
    }
}
