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
    [InlineData("?%ZZ=1&SEC=2", "?%ZZ=1&SEC=[redacted]")]
    public void SecretValuesAreMaskedAndTheRestKept(string query, string logged) =>
        Assert.Equal(logged, QueryRedaction.Redact(query));

    [Fact]
    public void LongQueriesAreCut() =>
        Assert.Equal(QueryRedaction.MaxLoggedLength + 1, QueryRedaction.Redact("?Users=" + new string('a', 5000)).Length);
}
