namespace Dohyo.Bench;

/// <summary>
/// One benchmark, run by name: <c>dotnet run -c Release --project bench/Dohyo.Bench -- NAME [options]</c>.
/// It prints progress while it runs and ends with one summary line <c>NAME: key=value …</c>.
/// </summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs with the arguments after the name; returns the process exit code.</summary>
    int Run(string[] args);
}
