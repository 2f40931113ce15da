namespace Quillmoor.Platform.Configuration;

/// <summary>
/// One setting: a built-in default, optionally overridden by an environment variable and then by a
/// command-line option (<c>--option VALUE</c>, or <c>--option</c> alone for a flag).
/// </summary>
/// <param name="Name">Key used by code.</param>
/// <param name="DefaultValue">Built-in value.</param>
/// <param name="EnvironmentVariable">Environment variable, or null.</param>
/// <param name="Option">Command-line option without the leading dashes, or null.</param>
/// <param name="IsSecret">Never logged or shown; registered with the log's redaction.</param>
/// <param name="IsFlag">An option that takes no value; present means "true".</param>
/// <param name="Description">One line for the help text.</param>
/// <param name="Check">
/// Null for a usable value, else what the value must be (see <see cref="SettingChecks"/>). Run on every value
/// read from the environment or the command line.
/// </param>
public sealed record SettingDefinition(
    string Name,
    string DefaultValue,
    string? EnvironmentVariable = null,
    string? Option = null,
    bool IsSecret = false,
    bool IsFlag = false,
    string Description = "",
    Func<string, string?>? Check = null);
