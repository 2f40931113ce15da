namespace Quillmoor.Tests.Support;

/// <summary>What <see cref="ScriptedHttpServer"/> answers to one endpoint.</summary>
/// <param name="Status">HTTP status code.</param>
/// <param name="Body">Body text, sent as UTF-8.</param>
/// <param name="Hangs">Accept the request and never answer.</param>
/// <param name="Endless">Send the body again and again, with no length, until the client lets go.</param>
public sealed record ScriptedAnswer(int Status, string Body, bool Hangs = false, bool Endless = false)
{
    /// <summary>A 200 answer whose body never ends, and says no length in advance.</summary>
    public static ScriptedAnswer Stream { get; } = new(200, new string('x', 64 * 1024), Endless: true);

    public static ScriptedAnswer Ok(string body) => new(200, body);

    public static ScriptedAnswer Error(int status) => new(status, "error");

    public static ScriptedAnswer Hang { get; } = new(0, string.Empty, Hangs: true);
}
