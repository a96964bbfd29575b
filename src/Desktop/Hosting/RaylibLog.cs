using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
            var text = Format(format, args);
            var lvl = (TraceLogLevel)level;
            if (lvl >= TraceLogLevel.Error) Log.Error("raylib: " + text);
            else if (lvl >= TraceLogLevel.Warning || text.StartsWith("GL:", StringComparison.Ordinal) || text.Contains("AUDIO")) Log.Info("raylib: " + text);
        }
        catch
        {
            // A log line must never take the game down.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            byte* buffer = stackalloc byte[512];
            int n = OperatingSystem.IsLinux() ? LinuxFormat(buffer, 512, format, args) : MacFormat(buffer, 512, format, args);
            if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("libSystem.dylib", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
