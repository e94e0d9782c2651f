/*
 * Starts this same executable again as a child process and exchanges text lines with it. StartAs
 * builds the command line and the constructor begins reading both output streams in the
 * background. Standard output lines go into a locked queue that WaitFor drains on the caller's
 * thread, while error lines are passed on to this process's error stream as they arrive. Send
 * writes commands to the child, and Dispose ends it.
 */
using System.Diagnostics;
using System.Reflection;

namespace Dohyo.Bench.Rooms;

/// <summary>This benchmark run again in another role, talked to by lines on stdin and stdout.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Queue<string> _lines = new();
    private readonly Lock _lock = new();

    private ChildProcess(Process process, string label)
    {
        _process = process;
        Label = label;
        process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            lock (_lock)
            {
                _lines.Enqueue(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Console.Error.WriteLine($"  [{label}] {e.Data}");
            }
        };
        // Reading starts only after both handlers are attached, so no line is missed. Both pipes
        // must be drained, or a child that fills one would block on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Label { get; }

    /// <summary>
    /// With a core list this is still the benchmark's own id, because taskset replaces itself with
    /// the program it launches.
    /// </summary>
    public int Pid => _process.Id;

    public bool HasExited => _process.HasExited;

    public static ChildProcess Start(string label, params string[] roleArgs) => Start(label, null, null, roleArgs);

    /// <param name="environment">Variables set for the child only, on top of this process's own.</param>
    /// <param name="cpus">The cores the child and all its threads may run on ("0-7"), or null for any.</param>
    public static ChildProcess Start(string label, IReadOnlyDictionary<string, string>? environment, string? cpus, params string[] roleArgs) =>
        StartAs("rooms", label, environment, cpus, roleArgs);

    /// <summary>This benchmark program run as <paramref name="benchmark"/> in the role the arguments give.</summary>
    public static ChildProcess StartAs(string benchmark, string label, IReadOnlyDictionary<string, string>? environment, string? cpus, params string[] roleArgs)
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var info = new ProcessStartInfo(cpus is null ? path : "taskset")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The order of arguments matters: cores "0-7" and benchmark "rooms" give "taskset -c 0-7
        // PATH rooms" followed by the role arguments.
        if (cpus is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cpus);
            info.ArgumentList.Add(path);
        }

        // Under the dotnet host the process path is the host itself, so the assembly to run must
        // come before the benchmark name.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        info.ArgumentList.Add(benchmark);
        foreach (var a in roleArgs)
        {
            info.ArgumentList.Add(a);
        }

        return new ChildProcess(Process.Start(info)!, label);
    }

    /// <summary>The next line that starts with the prefix (earlier lines are shown as progress); null on time-out or exit.</summary>
    public string? WaitFor(string prefix, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            string? line = null;
            lock (_lock)
            {
                if (_lines.Count > 0)
                {
                    line = _lines.Dequeue();
                }
            }

            if (line is null)
            {
                // Exit is looked at only when the queue is empty, so lines queued before the child
                // ended are still handed out.
                if (_process.HasExited)
                {
                    return null;
                }

                Thread.Sleep(5);
                continue;
            }

            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line[prefix.Length..].Trim();
            }

            Console.Error.WriteLine($"  [{Label}] {line}");
        }

        return null;
    }

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Closing its input lets a child waiting in ReadLine see the end of input and
                // leave by itself. After 10 s it is killed along with its own children.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000))
                {
                    _process.Kill(true);
                }
            }
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}
