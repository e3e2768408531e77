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

    public HostProcess(IEnumerable<string> args, string? dll = null)
    {
        _process = GameProcess.Start(dll ?? GameProcess.Dll, ["--headless", "--autoplay", "--host", "0", .. args]);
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
