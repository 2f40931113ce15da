using Quillmoor.Desktop.Hosting;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Desktop;

/// <summary>
/// The desktop game: a window (or, with --headless, none) around one engine, in three blocks:
/// initialise; a loop of update then draw; de-initialise. Everything else lives in the engine and the game.
/// </summary>
public static class Program
{
    /// <summary>Exit code of a command line that cannot be used.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args) => Run(args);

    /// <summary>Runs the game to its end on the calling thread and returns the exit code.</summary>
    internal static int Run(string[] args, Func<string, string?>? environment = null)
    {
        if (!DesktopOptions.TryParse(args, environment ?? Environment.GetEnvironmentVariable, out var options, out var message))
        {
            Console.Error.WriteLine(message);
            return UsageError;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(DesktopOptions.Usage(options.Settings));
            return 0;
        }

        if (options.RenderArtPath is { } artFolder)
        {
            return Render(artFolder, "pictures", Quillmoor.Game.Content.ArtPreview.RenderAll);
        }

        if (options.RenderSoundsPath is { } folder)
        {
            return Render(folder, "sounds", Audio.SoundRender.RenderAll);
        }

        // The one thing made before the log and the store can be; what cannot be made is still the command line's fault.
        if (!ProfilePaths.TryCreate(options.ProfileDirectory, out var noProfile))
        {
            Console.Error.WriteLine(noProfile);
            return UsageError;
        }

        // Initialise: the window and input (none headless); the session starts its start-up work in the background.
        string? noWindow = null;
        using IGameHost? host = options.Headless ? new HeadlessHost() : WindowHost.TryOpen(options.ProfileDirectory, out noWindow);
        if (host is null)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        using var session = new GameSession(options, host);

        // Loop: update, then draw (loading frames until the engine is open on the first scene).
        try
        {
            while (session.ShouldContinue())
            {
                session.RunFrame(host.WaitForNextFrame(session.Pacing));
            }
        }
        catch (SceneBuildException e)
        {
            // The first scene could not be built: the log has the trace; this last line is the one a player sees.
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        // De-initialise: the last picture and the report; the usings close the engine, then the window.
        return session.Finish();
    }

    /// <summary>The development commands: writes the game's pictures or sounds as files and lists them.</summary>
    private static int Render(string folder, string what, Func<string, IEnumerable<string>> render)
    {
        try
        {
            foreach (var file in render(folder))
            {
                Console.Out.WriteLine(file);
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the {what} into {folder}: {e.Message}");
            return 1;
        }
    }
}
