using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Glowline.Engine;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>Routes the window library's own log lines into ours, warnings and errors only.</summary>
internal static unsafe class RaylibLog
{
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            byte* buffer = stackalloc byte[512];
            Route((TraceLogLevel)level, Format(buffer, 512, format, args));
        }
        catch
        {
            // A log line must never take the game down.
        }
    }

    /// <summary>Logs one of the library's lines if it is kept. The library reports every mesh it
    /// uploads or frees as an info line, in frames of play; lines not kept are judged on their bytes,
    /// so they cost no string.</summary>
    internal static void Route(TraceLogLevel level, ReadOnlySpan<byte> text)
    {
        bool kept = level >= TraceLogLevel.Warning || text.StartsWith("GL:"u8) || text.IndexOf("AUDIO"u8) >= 0;
        if (!kept) return;
        var line = "raylib: " + Encoding.UTF8.GetString(text);
        if (level >= TraceLogLevel.Error) Log.Error(line);
        else Log.Info(line);
    }

    private static ReadOnlySpan<byte> Format(byte* buffer, int size, sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int n = OperatingSystem.IsLinux() ? LinuxFormat(buffer, (nuint)size, format, args) : MacFormat(buffer, (nuint)size, format, args);
            if (n >= 0) return new ReadOnlySpan<byte>(buffer, Math.Min(n, size - 1)); // a longer line is cut at the buffer
        }
        return MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem.dylib", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
