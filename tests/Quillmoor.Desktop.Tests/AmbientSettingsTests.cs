/*
 * Sets unusable values for the game's environment variables, then runs the same two-frame headless
 * scene twice: in a child process and through Program.Run in this one. Both must exit with 0,
 * which shows that the values did no harm. The variables belong to the whole test process, so the
 * earlier ones are put back at the end, even after a failure.
 */
using Quillmoor.Desktop.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Desktop.Tests;

/// <summary>What the shell running the tests has set (a server operator's key, a platform, CI) reaches no game a test starts.</summary>
public sealed class AmbientSettingsTests
{
    private static readonly (string Name, string Value)[] Ambient =
    [
        ("QUILLMOOR_PLATFORM", "bogus"),
        ("QUILLMOOR_FPS", "-1"),
        ("QUILLMOOR_SIGNING_KEY", "short"),
        ("QUILLMOOR_SERVER_URL", "notaurl"),
        ("CI", "true"),
    ];

    [Fact]
    public void Neither_a_child_process_nor_an_engine_in_this_process_sees_the_callers_settings()
    {
        using var temp = new TempFolder();
        var desktop = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Desktop.dll");
        // An unset variable is kept as null, and setting null later removes it again.
        var previous = Ambient.Select(a => (a.Name, Environment.GetEnvironmentVariable(a.Name))).ToList();
        try
        {
            foreach (var (name, value) in Ambient)
            {
                Environment.SetEnvironmentVariable(name, value);
            }

            // A child normally inherits this process's environment, so it is started after the
            // values are set.
            var (exit, output) = ChildProcess.Run(
                ChildProcess.DotnetHost(), [desktop, "--headless", "--scene", "EngineDemo", "--frames", "2", "--profile", temp.File("child")], TimeSpan.FromMinutes(1));
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");
            Assert.Equal(0, Program.Run(["--headless", "--scene", "EngineDemo", "--frames", "2", "--profile", temp.File("here")], _ => null));
        }
        finally
        {
            foreach (var (name, value) in previous)
            {
                Environment.SetEnvironmentVariable(name, value);
            }
        }
    }
}
