using System.Globalization;
using System.Text.Json;
using Glowline.Engine.Storage;

namespace Glowline.Engine.Platform;

/// <summary>One level report, as kept in memory and written to <see cref="AnalyticsService.EventsFile"/>.</summary>
public readonly record struct AnalyticsEvent(string Name, int Level, DateTime Time);

/// <summary>
/// Level reports and remote configuration, kept on this machine: reports are appended as JSON lines to
/// <see cref="EventsFile"/> in the data directory, and the remote configuration is read once from
/// <see cref="RemoteConfigFile"/> there (a JSON object of int and bool values). Without a directory the
/// service keeps reports in memory only and every remote value takes its default.
/// A service that is not running (switched off by an option) records nothing and serves only defaults.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string EventsFile = "analytics.jsonl";
    public const string RemoteConfigFile = "remote-config.json";
    public const string LevelStartedEvent = "level_started";
    public const string LevelCompletedEvent = "level_completed";
    public const string LevelFailedEvent = "level_failed";

    /// <summary>Bigger than any honest configuration; a larger file is refused rather than read into memory.</summary>
    public const int MaxRemoteConfigBytes = 64 * 1024;

    private readonly Func<DateTime> _utcNow;
    private Dictionary<string, int>? _ints;
    private Dictionary<string, bool>? _bools;
    private bool _writeFailed;

    // Reports come in frames of play (a level's end), so the file stays open once opened.
    private FileStream? _file;
    private readonly LineBuffer _line = new(128);

    /// <summary>The command-line switch that turns analytics off; read when a service is created.</summary>
    public static bool DisabledByOption { get; set; }

    /// <param name="directory">Data directory for the report file and the remote configuration; null keeps everything in memory.</param>
    /// <param name="disabled">Create a service that is not running.</param>
    /// <param name="utcNow">Clock for report times (tests pass a fixed one).</param>
    public AnalyticsService(string? directory = null, bool disabled = false, Func<DateTime>? utcNow = null)
    {
        Directory = string.IsNullOrWhiteSpace(directory) ? null : directory;
        EventsPath = Directory == null ? null : Path.Combine(Directory, EventsFile);
        IsRunning = !disabled && !DisabledByOption;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string? Directory { get; }

    public bool IsRunning { get; }

    /// <summary>Latest reports, oldest first.</summary>
    public RecentList<AnalyticsEvent> Events { get; } = new(128);

    /// <summary>The report file, or null when reports stay in memory.</summary>
    public string? EventsPath { get; }

    public bool LevelStarted(int level) => Report(LevelStartedEvent, level);
    public bool LevelCompleted(int level) => Report(LevelCompletedEvent, level);
    public bool LevelFailed(int level) => Report(LevelFailedEvent, level);

    /// <summary>The remote int <paramref name="key"/>, or <paramref name="def"/> when the configuration lacks it.</summary>
    public int RemoteInt(string key, int def)
    {
        LoadRemote();
        if (_ints!.TryGetValue(key, out int v)) return v;
        if (_bools!.ContainsKey(key)) Log.Error($"Remote value '{key}' is a bool, not an int; using {def}.");
        return def;
    }

    /// <summary>The remote bool <paramref name="key"/>, or <paramref name="def"/> when the configuration lacks it.</summary>
    public bool RemoteBool(string key, bool def)
    {
        LoadRemote();
        if (_bools!.TryGetValue(key, out bool v)) return v;
        if (_ints!.ContainsKey(key)) Log.Error($"Remote value '{key}' is an int, not a bool; using {(def ? "true" : "false")}.");
        return def;
    }

    private bool Report(string name, int level)
    {
        if (!IsRunning) return false;
        var time = _utcNow();
        Events.Add(new AnalyticsEvent(name, level, time));
        var path = EventsPath;
        if (path == null) return true;
        var room = _line.Room(0);
        int length;
        while (!TryFormatLine(room, name, level, time.ToUniversalTime(), out length)) room = _line.Room(2 * room.Length);
        try
        {
            if (_file == null)
            {
                System.IO.Directory.CreateDirectory(Directory!);
                _file = RegularFile.OpenAppend(path);
            }
            _line.WriteTo(_file, length);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report stays in memory; say so once per run of failures, not on every event. The
            // next report opens the file afresh.
            _file?.Dispose();
            _file = null;
            if (!_writeFailed) Log.Error($"Could not write analytics to {path}: {e.Message}");
            _writeFailed = true;
        }
        return true;
    }

    // {"event":"level_completed","level":4,"time":"2026-05-01T12:30:15.250Z"}, a line of its own.
    // The time is formatted on its own, with its letters quoted: in an interpolated string, or with a
    // bare Z, the runtime's formatting allocates.
    private static bool TryFormatLine(Span<char> line, string name, int level, DateTime utc, out int length)
    {
        length = 0;
        if (!line.TryWrite(CultureInfo.InvariantCulture, $"{{\"event\":\"{name}\",\"level\":{level},\"time\":\"", out int head)) return false;
        if (!utc.TryFormat(line[head..], out int stamp, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)) return false;
        const string Tail = "\"}\n";
        if (!Tail.AsSpan().TryCopyTo(line[(head + stamp)..])) return false;
        length = head + stamp + Tail.Length;
        return true;
    }

    /// <summary>Closes the report file; a later report opens it again.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void LoadRemote()
    {
        if (_ints != null) return;
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (!IsRunning || Directory == null) return;
        var path = Path.Combine(Directory, RemoteConfigFile);
        try
        {
            if (!RegularFile.TryReadAll(path, MaxRemoteConfigBytes, out var bytes, out var failure, out var problem))
            {
                if (failure == ReadFailure.Missing) return;
                Log.Error($"Remote configuration {path} {problem}; using defaults.");
                return;
            }
            using var doc = JsonDocument.Parse(bytes,
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote configuration {path} is not a JSON object; using defaults.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.True: _bools[p.Name] = true; _ints.Remove(p.Name); break;
                    case JsonValueKind.False: _bools[p.Name] = false; _ints.Remove(p.Name); break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int n): _ints[p.Name] = n; _bools.Remove(p.Name); break;
                    default:
                        Log.Error($"Remote value '{p.Name}' in {path} is not an int or a bool (it is {p.Value.ValueKind}); ignored.");
                        break;
                }
            }
            Log.Info($"Remote configuration read from {path}: {_ints.Count + _bools.Count} values.");
        }
        // Invalid UTF-8 in a name or string passes the parser and fails only when read as text.
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _bools.Clear();
            Log.Error($"Remote configuration {path} could not be read ({e.Message}); using defaults.");
        }
    }
}
