using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Turnball.Tests.Online;

/// <summary>A hosting game and the port it listens on, started as a real process on this machine.</summary>
internal sealed partial class HostProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly System.Text.StringBuilder _error = new();
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<(string Line, TimeSpan At)> _lines = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public HostProcess(IEnumerable<string> args, string? dll = null, bool hosting = true)
    {
        _process = GameProcess.Start(dll ?? GameProcess.Dll, hosting ? ["--headless", "--autoplay", "--host", "0", .. args] : args);
        _output = _process.StandardOutput.ReadToEndAsync();
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _port.TrySetResult(-1);
                return;
            }

            lock (_error)
            {
                _error.AppendLine(e.Data);
                _lines.Add((e.Data, _clock.Elapsed));
            }

            if (PortLine().Match(e.Data) is { Success: true } m)
            {
                _port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        _process.BeginErrorReadLine();
    }

    /// <summary>The port, once the host says it listens (within 30 s).</summary>
    public int Port => _port.Task.Wait(TimeSpan.FromSeconds(30)) && _port.Task.Result > 0
        ? _port.Task.Result
        : throw new InvalidOperationException($"The host never said its port: {Error}");

    public int ProcessId => _process.Id;

    /// <summary>Time since the start, now.</summary>
    public TimeSpan Now => _clock.Elapsed;

    /// <summary>When a line containing <paramref name="text"/> was printed on standard error, waiting up to <paramref name="seconds"/>; null if it never was.</summary>
    public TimeSpan? WaitFor(string text, double seconds)
    {
        var until = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            lock (_error)
            {
                foreach (var (line, at) in _lines)
                {
                    if (line.Contains(text, StringComparison.Ordinal))
                    {
                        return at;
                    }
                }
            }

            if (_clock.Elapsed > until || _process.HasExited && _port.Task.IsCompleted && _port.Task.Result == -1)
            {
                return null;
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>The first match of <paramref name="pattern"/> in what was printed on standard error, waiting up to 30 s.</summary>
    public string WaitForMatch(string pattern)
    {
        var regex = new Regex(pattern);
        var until = _clock.Elapsed + TimeSpan.FromSeconds(30);
        while (_clock.Elapsed < until)
        {
            if (regex.Match(Error) is { Success: true } m)
            {
                return m.Groups[1].Value;
            }

            Thread.Sleep(20);
        }

        throw new InvalidOperationException($"Never printed /{pattern}/: {Error}");
    }

    public string Error
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    /// <summary>Waits for the host to end by itself; killed and failed after <paramref name="seconds"/>.</summary>
    public GameProcess.Result Finish(int seconds)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The host ran longer than {seconds} s: {Error}");
        }

        _process.WaitForExit();
        return new GameProcess.Result(_process.ExitCode, _output.Result, Error);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    [GeneratedRegex(@"Hosting on port (\d+)")]
    private static partial Regex PortLine();
}
