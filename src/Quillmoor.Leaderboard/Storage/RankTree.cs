namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// A Fenwick tree over (score descending, account id ascending), kept sparsely in the table
/// rank_tree (node, accounts) beside the accounts. Each account is one point: the score takes
/// the upper 32 bits of the index and the id the lower 30, so the accounts with a higher score
/// are one prefix of the index and a place inside a group of equal scores is found by the same
/// descent. Reads touch at most 62 node rows whatever the table's size; a score change touches
/// the nodes that cover exactly one of its two points, in ascending order, so that writers on
/// one database always lock shared nodes in the same order.
/// </summary>
internal static class RankTree
{
    public const int IdBits = 30;

    /// <summary>Ids above this do not fit the index; the table is full long before.</summary>
    public const long MaxAccountId = (1L << IdBits) - 1;

    /// <summary>The node that covers every point: its count is the number of accounts.</summary>
    public const long Root = 1L << 62;

    /// <summary>Sum of the nodes that cover the points up to @end, the accounts before that index.</summary>
    public const string PrefixSql = """
        WITH RECURSIVE walk(i) AS (
            SELECT CAST(@end AS bigint) WHERE @end > 0
            UNION ALL SELECT i - (i & -i) FROM walk WHERE i - (i & -i) > 0)
        SELECT CAST(COALESCE(SUM(t.accounts), 0) AS bigint) FROM walk JOIN rank_tree t ON t.node = walk.i;
        """;

    /// <summary>
    /// The index of the account at 1-based place @rank; <see cref="Root"/> when the table is
    /// shorter. One descent from the highest step under the root down to 1.
    /// </summary>
    public const string FindSql = """
        WITH RECURSIVE walk(step, pos, rest) AS (
            SELECT CAST(2305843009213693952 AS bigint), CAST(0 AS bigint), CAST(@rank AS bigint)
            UNION ALL
            SELECT walk.step / 2,
                CASE WHEN COALESCE(t.accounts, 0) < walk.rest THEN walk.pos + walk.step ELSE walk.pos END,
                CASE WHEN COALESCE(t.accounts, 0) < walk.rest THEN walk.rest - COALESCE(t.accounts, 0) ELSE walk.rest END
            FROM walk LEFT JOIN rank_tree t ON t.node = walk.pos + walk.step
            WHERE walk.step > 0)
        SELECT pos + 1 FROM walk WHERE step = 0;
        """;

    public const string LengthSql = "SELECT COALESCE((SELECT accounts FROM rank_tree WHERE node = 4611686018427387904), 0);";

    public const string CreateTableSql = "CREATE TABLE rank_tree (node bigint PRIMARY KEY, accounts bigint NOT NULL);";

    /// <summary>The accounts' points in ascending index order, as <see cref="Build"/> wants them.</summary>
    public const string PointsSql = "SELECT score, id FROM accounts ORDER BY score DESC, id;";

    /// <summary>Index of the account <paramref name="id"/> holding <paramref name="score"/>.</summary>
    public static long Point(int score, long id)
    {
        if (id is < 1 or > MaxAccountId)
        {
            throw new InvalidOperationException($"Account id {id} is beyond the leaderboard's range.");
        }
        return ((int.MaxValue - (long)score) << IdBits) | id;
    }

    /// <summary>The index before which stand exactly the accounts with a score above <paramref name="score"/>.</summary>
    public static long Above(int score) => (int.MaxValue - (long)score) << IdBits;

    /// <summary>The score and id of a point, or null for an index past the last account.</summary>
    public static (int Score, long Id)? Split(long point) =>
        point is <= 0 or >= Root ? null : ((int)(int.MaxValue - (point >> IdBits)), point & MaxAccountId);

    /// <summary>
    /// Moves one account from the point @old to @new (0: none) by adding the difference to every
    /// node that covers one of them but not both, then drops the nodes left empty, so the table
    /// holds only nodes that count someone however often scores move. <paramref name="old"/> and
    /// <paramref name="new"/> name those values (parameters or variables).
    /// </summary>
    public static string MoveSql(string old, string @new) => $"""
        WITH RECURSIVE
            leaving(i) AS (SELECT CAST({old} AS bigint) WHERE {old} > 0
                UNION ALL SELECT i + (i & -i) FROM leaving WHERE i < 4611686018427387904),
            entering(i) AS (SELECT CAST({@new} AS bigint) WHERE {@new} > 0
                UNION ALL SELECT i + (i & -i) FROM entering WHERE i < 4611686018427387904),
            change(i, d) AS (SELECT i, SUM(d) FROM (SELECT i, -1 AS d FROM leaving UNION ALL SELECT i, 1 AS d FROM entering) moves GROUP BY i)
        INSERT INTO rank_tree (node, accounts)
        SELECT i, d FROM change WHERE d <> 0 ORDER BY i
        ON CONFLICT (node) DO UPDATE SET accounts = rank_tree.accounts + excluded.accounts;
        WITH RECURSIVE leaving(i) AS (SELECT CAST({old} AS bigint) WHERE {old} > 0
            UNION ALL SELECT i + (i & -i) FROM leaving WHERE i < 4611686018427387904)
        DELETE FROM rank_tree WHERE accounts = 0 AND node IN (SELECT i FROM leaving);
        """;

    /// <summary>
    /// The nodes of a whole tree from every point in ascending order, in one pass: node
    /// ((p - 1) >> k) + 1 << k at level k covers p when ((p - 1) >> k) is even, and those nodes only
    /// grow with p, so each level needs one running count.
    /// </summary>
    public static IEnumerable<(long Node, long Accounts)> Build(IEnumerable<long> ascendingPoints)
    {
        const int Levels = 63;
        var node = new long[Levels];
        var count = new long[Levels];
        foreach (var point in ascendingPoints)
        {
            var below = point - 1;
            for (var level = 0; level < Levels; level++)
            {
                if (((below >> level) & 1) != 0)
                {
                    continue;
                }
                var covering = ((below >> level) + 1) << level;
                if (covering == node[level])
                {
                    count[level]++;
                    continue;
                }
                if (count[level] > 0)
                {
                    yield return (node[level], count[level]);
                }
                node[level] = covering;
                count[level] = 1;
            }
        }
        for (var level = 0; level < Levels; level++)
        {
            if (count[level] > 0)
            {
                yield return (node[level], count[level]);
            }
        }
    }
}
