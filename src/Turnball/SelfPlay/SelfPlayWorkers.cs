using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.SelfPlay;

/// <summary>
/// Plays a self-play run's matches in worker processes: copies of this program started with the run's own
/// command line and a hidden option, each told on its standard input which match to play next ("seed index
/// level" a line) and answering on its standard output with a line per log entry ("log LEVEL text") and a
/// line per match played ("match {record}"). The run hands out the next match as each comes back, so the
/// processes stay busy to the end whatever their matches cost.
/// </summary>
internal static class SelfPlayWorkers
{
    public const string WorkerFlag = "--self-play-worker";

    /// <summary>Starts every record line, so nothing else a worker prints can pass for one.</summary>
    public const string RecordPrefix = "match ";

    /// <summary>Starts a log entry: its level as a number, a space, the message as a JSON string.</summary>
    public const string LogPrefix = "log ";

    // Matches a worker holds at once: one playing, one waiting, so it never idles on the round trip.
    private const int InFlight = 2;

    /// <summary>The worker's side: plays each match it is given until its input ends.</summary>
    public static int RunWorker(RunRequest request, TextReader input, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);

        // The player's levels and tuning are read where the run reads them; everything written stays with the run.
        if (request.WorkerDataFolder is { Length: > 0 } folder)
        {
            DataFolder.Borrow(folder);
        }

        // Every entry goes to the run, which logs it as its own; output carries nothing else.
        Log.ConsoleEnabled = false;
        Log.Written += entry =>
        {
            lock (output)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}{(int)entry.Level} {JsonSerializer.Serialize(entry.Message, SelfPlayJson.Default.String)}"));
                output.Flush();
            }
        };

        while (input.ReadLine() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3
                || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                Console.Error.WriteLine($"turnball: a self-play worker was given \"{line}\" instead of a seed, a match index and a level number.");
                return GameCommandLine.BadUsage;
            }

            var record = SelfPlayMatch.Play(request, seed, index, level);
            lock (output)
            {
                output.WriteLine(RecordPrefix + JsonSerializer.Serialize(record, SelfPlayJson.Default.MatchRecord));
                output.Flush();
            }
        }

        return 0;
    }

    /// <summary>
    /// The run's side: plays every match of <paramref name="plan"/> in <paramref name="jobs"/> workers and
    /// returns the records by match index. A worker that stops before answering for its matches is
    /// logged as an error with its exit code and last words, counted in <paramref name="failures"/>, and
    /// its matches stay null.
    /// </summary>
    /// <param name="matchDone">Called with the number of matches back so far, from the workers' reading threads.</param>
    /// <param name="log">Logs a worker's entry as the run's own (the match's record counts its errors).</param>
    /// <param name="say">Passes on a line a worker wrote to its standard error.</param>
    /// <param name="first">The first match to play (a shard's slice starts there).</param>
    /// <param name="end">One past the last match to play.</param>
    public static MatchRecord?[] Play(RunRequest request, SelfPlayPlan plan, int first, int end, int jobs, Action<int> matchDone, Action<LogLevel, string> log, Action<string> say, out int failures)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(plan);
        var run = new Run(request, plan, first, end, matchDone, log, say);
        var workers = new List<Worker>();
        failures = 0;
        try
        {
            for (var i = 0; i < jobs; i++)
            {
                workers.Add(run.Start(i + 1, jobs));
            }

            foreach (var worker in workers)
            {
                failures += worker.Wait() ? 0 : 1;
            }
        }
        finally
        {
            foreach (var worker in workers)
            {
                worker.Dispose();
            }
        }

        return run.Records;
    }

    /// <summary>
    /// A worker's command line: this program as it was started, with the run's own options (whatever they
    /// are, so a worker builds its matches exactly as the run would) and the hidden option with the data
    /// folder the run holds.
    /// </summary>
    internal static List<string> WorkerArguments(IReadOnlyList<string> runArguments, string? dataFolder, string? assembly)
    {
        ArgumentNullException.ThrowIfNull(runArguments);
        var args = new List<string>();
        if (assembly is not null)
        {
            args.Add(assembly);
        }

        args.AddRange(runArguments);
        args.Add(WorkerFlag);
        if (dataFolder is not null)
        {
            args.Add(dataFolder);
        }

        return args;
    }

    /// <summary>The state the workers share: what is handed out, what came back.</summary>
    private sealed class Run
    {
        private readonly Lock _gate = new();
        private readonly RunRequest _request;
        private readonly SelfPlayPlan _plan;
        private readonly Action<int> _matchDone;
        private readonly int _end;
        private int _next;
        private int _done;

        public Run(RunRequest request, SelfPlayPlan plan, int first, int end, Action<int> matchDone, Action<LogLevel, string> log, Action<string> say)
        {
            _request = request;
            _plan = plan;
            _next = first;
            _end = Math.Min(end, plan.Matches);
            _matchDone = matchDone;
            Relay = log;
            Say = say;
            Records = new MatchRecord?[plan.Matches];
        }

        public MatchRecord?[] Records { get; }

        public Action<LogLevel, string> Relay { get; }

        public Action<string> Say { get; }

        public Worker Start(int number, int count)
        {
            var dotnetHost = string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), "dotnet", StringComparison.OrdinalIgnoreCase);
            var assembly = dotnetHost ? Assembly.GetEntryAssembly()?.Location ?? typeof(SelfPlayWorkers).Assembly.Location : null;
            var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in WorkerArguments(_request.Arguments, DataFolder.Current, assembly))
            {
                info.ArgumentList.Add(arg);
            }

            var process = Process.Start(info) ?? throw new InvalidOperationException("The self-play worker process did not start.");
            var worker = new Worker(this, process, number, count);
            worker.Begin();
            return worker;
        }

        /// <summary>Hands <paramref name="worker"/> its next match, or ends its input when none are left.</summary>
        public void Feed(Worker worker)
        {
            int index;
            lock (_gate)
            {
                index = _next < _end ? _next++ : -1;
            }

            worker.Give(index, index >= 0 ? string.Create(CultureInfo.InvariantCulture, $"{_plan.RunSeed} {index} {_plan.LevelFor(index)}") : "");
        }

        /// <summary>Takes a record in; false when its index is not one of the run's.</summary>
        public bool Arrived(MatchRecord record)
        {
            int done;
            lock (_gate)
            {
                if (record.Index < 0 || record.Index >= Records.Length || Records[record.Index] is not null)
                {
                    return false;
                }

                Records[record.Index] = record;
                done = ++_done;
            }

            _matchDone(done);
            return true;
        }
    }

    /// <summary>One worker process: its matches in flight, its reading threads, its end.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Run _run;
        private readonly Process _process;
        private readonly int _number;
        private readonly int _count;
        private readonly HashSet<int> _inFlight = new();
        private readonly Queue<string> _lastWords = new();
        private Thread? _output;
        private Thread? _error;
        private bool _inputClosed;

        public Worker(Run run, Process process, int number, int count)
        {
            _run = run;
            _process = process;
            _number = number;
            _count = count;
        }

        public void Begin()
        {
            _error = new Thread(ReadErrors) { IsBackground = true, Name = $"self-play worker {_number} errors" };
            _error.Start();
            _output = new Thread(ReadOutput) { IsBackground = true, Name = $"self-play worker {_number}" };
            _output.Start();
            for (var i = 0; i < InFlight; i++)
            {
                _run.Feed(this);
            }
        }

        /// <summary>Sends a match (index 0 or more), or closes the input (a negative index).</summary>
        public void Give(int index, string line)
        {
            lock (_inFlight)
            {
                if (_inputClosed)
                {
                    return;
                }

                try
                {
                    if (index < 0)
                    {
                        _inputClosed = true;
                        _process.StandardInput.Close();
                        return;
                    }

                    _inFlight.Add(index);
                    _process.StandardInput.WriteLine(line);
                    _process.StandardInput.Flush();
                }
                catch (IOException)
                {
                    // The worker is gone; its end is reported when its output closes.
                    _inputClosed = true;
                }
            }
        }

        /// <summary>Waits for the worker to end; false (logged) when it left matches unplayed or failed.</summary>
        public bool Wait()
        {
            _output!.Join();
            _error!.Join();
            _process.WaitForExit();
            int[] missing;
            lock (_inFlight)
            {
                missing = [.. _inFlight.Order()];
            }

            if (_process.ExitCode == 0 && missing.Length == 0)
            {
                return true;
            }

            var which = missing.Length == 0 ? "" : $" before finishing match(es) {string.Join(", ", missing.Select(i => (i + 1).ToString(CultureInfo.InvariantCulture)))}";
            string words;
            lock (_lastWords)
            {
                words = _lastWords.Count == 0 ? "" : ": " + string.Join(" | ", _lastWords);
            }

            _run.Relay(LogLevel.Error, $"Autoplay: self-play worker {_number} of {_count} stopped with exit code {_process.ExitCode}{which}{words}");
            return false;
        }

        private void ReadOutput()
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(LogPrefix, StringComparison.Ordinal) && ParseLog(line) is { } entry)
                {
                    _run.Relay(entry.Level, entry.Message);
                    if (entry.Level != LogLevel.Info)
                    {
                        Heard(entry.Message);
                    }

                    continue;
                }

                if (!line.StartsWith(RecordPrefix, StringComparison.Ordinal) || ParseRecord(line) is not { } record)
                {
                    _run.Say(line);
                    Heard(line);
                    continue;
                }

                bool mine;
                lock (_inFlight)
                {
                    mine = _inFlight.Remove(record.Index);
                }

                if (!mine || !_run.Arrived(record))
                {
                    Heard($"a record for match {record.Index + 1}, which it was not given");
                    continue;
                }

                _run.Feed(this);
            }

            // Whatever happened, nothing more goes in.
            Give(-1, "");
        }

        private static MatchRecord? ParseRecord(string line)
        {
            try
            {
                return JsonSerializer.Deserialize(line.AsSpan(RecordPrefix.Length), SelfPlayJson.Default.MatchRecord);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        private static (LogLevel Level, string Message)? ParseLog(string line)
        {
            var rest = line.AsSpan(LogPrefix.Length);
            var space = rest.IndexOf(' ');
            if (space < 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                || level > (int)LogLevel.Error)
            {
                return null;
            }

            try
            {
                return JsonSerializer.Deserialize(rest[(space + 1)..], SelfPlayJson.Default.String) is { } message ? ((LogLevel)level, message) : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }

        private void ReadErrors()
        {
            while (_process.StandardError.ReadLine() is { } line)
            {
                _run.Say(line);
                Heard(line);
            }
        }

        // The last lines a worker said, for the report if it fails.
        private void Heard(string line)
        {
            lock (_lastWords)
            {
                _lastWords.Enqueue(line.Trim());
                while (_lastWords.Count > 3)
                {
                    _lastWords.Dequeue();
                }
            }
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // Never started or already gone.
            }

            _process.Dispose();
        }
    }
}
