namespace Quillmoor.Game.Tests.Support;

/// <summary>What <see cref="ScriptedHttpServer"/> answers to one endpoint.</summary>
/// <param name="Status">HTTP status code.</param>
/// <param name="Body">Body text, sent as UTF-8.</param>
/// <param name="Hangs">Accept the request and never answer.</param>
public sealed record ScriptedAnswer(int Status, string Body, bool Hangs = false)
{
    public static ScriptedAnswer Ok(string body) => new(200, body);

    public static ScriptedAnswer Error(int status) => new(status, "error");

    public static ScriptedAnswer Hang { get; } = new(0, string.Empty, Hangs: true);
}
