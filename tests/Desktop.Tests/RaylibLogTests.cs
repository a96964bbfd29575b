/*
 * Checks which raylib log lines reach the game's log, and with what prefix, by routing raw UTF-8
 * bytes through RaylibLog while a capture collects the result. A second test holds dropped lines
 * to zero allocations.
 */
using Glowline.Desktop.Hosting;
using Glowline.Engine;
using Raylib_cs;

namespace Glowline.Desktop.Tests;

public sealed class RaylibLogTests
{
    [Theory]
    [InlineData(TraceLogLevel.Info, "VAO: [ID 12] Mesh uploaded successfully to VRAM (GPU)", null)]
    [InlineData(TraceLogLevel.Info, "GL: OpenGL device information:", "raylib: GL: OpenGL device information:")]
    [InlineData(TraceLogLevel.Info, "AUDIO: Device initialized successfully", "raylib: AUDIO: Device initialized successfully")]
    [InlineData(TraceLogLevel.Warning, "SHADER: Failed to find shader attribute", "raylib: SHADER: Failed to find shader attribute")]
    [InlineData(TraceLogLevel.Error, "FBO: Framebuffer object is not complete", "ERROR raylib: FBO: Framebuffer object is not complete")]
    public void Warnings_errors_and_the_GL_and_audio_lines_are_kept(TraceLogLevel level, string line, string? logged)
    {
        using var log = Log.StartCapture();
        RaylibLog.Route(level, System.Text.Encoding.UTF8.GetBytes(line));
        // A null expectation means no line at all, so a dropped message must not leave even an
        // empty entry.
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, log.Lines);
    }

    [Fact]
    public void A_line_that_is_not_kept_costs_nothing()
    {
        // Every merged mesh rebuilt in play (a coin taken, a hair shaved) uploads and frees meshes.
        var upload = "VAO: [ID 12] Mesh uploaded successfully to VRAM (GPU)"u8.ToArray();
        // One call before measuring, so that one-time costs of the first run don't count against
        // the ten that follow.
        RaylibLog.Route(TraceLogLevel.Info, upload);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) RaylibLog.Route(TraceLogLevel.Info, upload);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
