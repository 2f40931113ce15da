namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Values gathered one per frame, kept in chunks small enough to stay off the large object heap: a
/// long run grows by one small array now and then instead of doubling one big one.
/// </summary>
internal sealed class SampleBuffer
{
    private const int ChunkSize = 4096;
    private readonly List<double[]> chunks = [];
    private int countInLast = ChunkSize;

    public int Count { get; private set; }

    public void Add(double value)
    {
        if (countInLast == ChunkSize)
        {
            chunks.Add(new double[ChunkSize]);
            countInLast = 0;
        }

        chunks[^1][countInLast++] = value;
        Count++;
    }

    /// <summary>All values in ascending order.</summary>
    public double[] ToSortedArray()
    {
        var all = new double[Count];
        for (var i = 0; i < chunks.Count; i++)
        {
            var length = i == chunks.Count - 1 ? countInLast : ChunkSize;
            Array.Copy(chunks[i], 0, all, i * ChunkSize, length);
        }

        Array.Sort(all);
        return all;
    }
}
