namespace Quillmoor.Tests.Support;

/// <summary>One request as it reached <see cref="ScriptedHttpServer"/>.</summary>
/// <param name="Target">The request target of the request line, byte for byte (read as Latin-1).</param>
/// <param name="IssuedChallenge">For a whitelist request answered with a challenge: that challenge.</param>
/// <param name="TokenMatches">For a request with "?SEC=": whether its token is an issued, unused challenge under the shared key.</param>
public sealed record RecordedRequest(string Target, string? IssuedChallenge, bool? TokenMatches)
{
    public string Path => Target.Split('?')[0];
}
