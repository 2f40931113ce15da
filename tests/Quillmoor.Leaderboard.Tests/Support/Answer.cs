/*
 * Keeps status, body and media type usable after TestService has disposed the response.
 */
using System.Net;

namespace Quillmoor.Leaderboard.Tests.Support;

public sealed record Answer(HttpStatusCode Status, string Body, string? ContentType);
