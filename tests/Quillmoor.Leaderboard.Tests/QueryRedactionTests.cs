/*
 * Pins down what QueryRedaction.Redact leaves readable in a query string, as pairs of input and
 * exact output. Known harmless names keep their values in any letter case or percent-encoded; the
 * secrets, misspelt variants of them and an unlisted name such as pad are masked.
 */
using Quillmoor.Leaderboard.Hosting;

namespace Quillmoor.Leaderboard.Tests;

public sealed class QueryRedactionTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("?SEC=AB12&Username=alice&CK=KEY", "?SEC=[redacted]&Username=alice&CK=[redacted]")]
    [InlineData("?sec=AB12&ck=KEY", "?sec=[redacted]&ck=[redacted]")]
    [InlineData("?%53EC=AB12&%43%4b=KEY", "?%53EC=[redacted]&%43%4b=[redacted]")]
    [InlineData("?SEC+=AB12", "?SEC+=[redacted]")]
    [InlineData("?Username=SEC&Highscore=CK", "?Username=SEC&Highscore=CK")]
    [InlineData("?SEC", "?SEC")]
    [InlineData("?SEC=", "?SEC=[redacted]")]
    [InlineData("?%ZZ=1&SEC=2", "?%ZZ=[redacted]&SEC=[redacted]")]
    [InlineData("?CK%00=KEY&SEC[]=AB12&SEC%20=AB12", "?CK%00=[redacted]&SEC[]=[redacted]&SEC%20=[redacted]")]
    [InlineData("?Username=alice&Highscore=5&from=0&to=10&Users=a;b", "?Username=alice&Highscore=5&from=0&to=10&Users=a;b")]
    [InlineData("?%55sername=alice&USERNAME=bob&pad=x", "?%55sername=alice&USERNAME=bob&pad=[redacted]")]
    public void SecretValuesAreMaskedAndTheRestKept(string query, string logged) =>
        Assert.Equal(logged, QueryRedaction.Redact(query));

    /// <summary>
    /// The input has 5007 characters, yet the result is one longer than MaxLoggedLength, so its
    /// size depends on the constant alone.
    /// </summary>
    [Fact]
    public void Long_queries_are_cut() =>
        Assert.Equal(QueryRedaction.MaxLoggedLength + 1, QueryRedaction.Redact("?Users=" + new string('a', 5000)).Length);
}
