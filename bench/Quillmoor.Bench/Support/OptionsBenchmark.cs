namespace Quillmoor.Bench.Support;

/// <summary>
/// A benchmark that takes <see cref="BenchArgs"/>: its own options, <c>--json FILE</c> and <c>--short</c>.
/// A bad option ends it with exit code 2 and one line saying why.
/// </summary>
public abstract class OptionsBenchmark : IBenchmark
{
    public abstract string Name { get; }

    public abstract string Summary { get; }

    /// <summary>The options that take a value, besides --json.</summary>
    protected abstract IReadOnlyCollection<string> Options { get; }

    public Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var options = BenchArgs.Parse(args, [.. Options, "--json"], out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{error}; {Summary}");
            return Task.FromResult(2);
        }

        try
        {
            return Task.FromResult(Run(options));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return Task.FromResult(2);
        }
    }

    /// <summary>Runs with parsed options; the result is the exit code.</summary>
    protected abstract int Run(BenchArgs options);
}
