/*
 * Settles which source decides the profile folder: the command line, the QUILLMOOR_PROFILE
 * variable, the XDG folder or the home folder, in that order. Tests pass in a function that stands
 * for the environment, so results don't depend on the machine's own variables. The same function
 * goes to the settings and to ProfilePaths, since both look things up in it.
 */
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Platform.Tests;

public sealed class ProfilePathsTests
{
    private static Settings Resolve(string[] args, Func<string, string?> env) => Settings.Resolve(PlatformSettings.All, args, env);

    [Fact]
    public void Profile_lives_in_the_XDG_config_folder_when_set()
    {
        Func<string, string?> env = n => n switch { "XDG_CONFIG_HOME" => "/srv/cfg", "HOME" => "/home/u", _ => null };

        Assert.Equal(Path.Combine("/srv/cfg", "quillmoor"), ProfilePaths.Resolve(Resolve([], env), env));
    }

    [Fact]
    public void Profile_falls_back_to_dot_config_under_home()
    {
        // A relative XDG folder is treated as if it were not set; the second assertion below
        // leaves it out altogether and expects the same path.
        Func<string, string?> env = n => n switch { "XDG_CONFIG_HOME" => "relative/cfg", "HOME" => "/home/u", _ => null };

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(Path.Combine("/home/u", ".config", "quillmoor"), ProfilePaths.Default(env));
            Assert.Equal(Path.Combine("/home/u", ".config", "quillmoor"), ProfilePaths.Default(n => n == "HOME" ? "/home/u" : null));
        }
    }

    [Fact]
    public void Profile_option_and_variable_win_over_the_default()
    {
        Func<string, string?> env = n => n switch { "XDG_CONFIG_HOME" => "/srv/cfg", "QUILLMOOR_PROFILE" => "/tmp/env-profile", _ => null };

        Assert.Equal("/tmp/env-profile", ProfilePaths.Resolve(Resolve([], env), env));
        // The variable is still set here, so the option is shown to win over it and not merely
        // over the default.
        Assert.Equal("/tmp/cli-profile", ProfilePaths.Resolve(Resolve(["--profile", "/tmp/cli-profile"], env), env));
    }
}
