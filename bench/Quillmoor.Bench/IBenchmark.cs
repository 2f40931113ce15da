namespace Quillmoor.Bench;

/// <summary>One benchmark that the bench program can run by name.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>One line for the list of benchmarks, with the benchmark's options.</summary>
    string Summary { get; }

    /// <summary>Runs with the arguments after the name; the result is the process exit code.</summary>
    Task<int> RunAsync(IReadOnlyList<string> args);
}
