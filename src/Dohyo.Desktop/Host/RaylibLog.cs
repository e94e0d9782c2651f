using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dohyo.Desktop.Host;

/// <summary>
/// Routes raylib's own messages into our log, warnings and errors only, and remembers which GL renderer the
/// window got so the host can tell a software renderer from a GPU.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private static Action<string> _sink = Console.Error.WriteLine;

    public static string? Renderer { get; private set; }

    public static bool AudioDeviceMissing { get; private set; }

    /// <summary>True once raylib said its platform layer cannot rumble a gamepad.</summary>
    public static bool VibrationUnsupported { get; private set; }

    /// <summary>True when the renderer is Mesa's llvmpipe or softpipe, where every pixel and draw call is CPU time.</summary>
    public static bool IsSoftwareRenderer =>
        Renderer is { } r && (r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || r.Contains("software", StringComparison.OrdinalIgnoreCase));

    public static void Install(Action<string> sink)
    {
        _sink = sink;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            // formatting a C va_list is only wired up for Linux x64; elsewhere raylib keeps its own printing
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int Size = 1024;
            var buffer = stackalloc byte[Size];
            _ = Format(buffer, Size, format, args);
            var text = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? string.Empty;
            var renderer = text.IndexOf("Renderer:", StringComparison.Ordinal);
            if (renderer >= 0 && Renderer is null)
            {
                Renderer = text[(renderer + "Renderer:".Length)..].Trim();
            }

            if (text.Contains("Failed to initialize playback device", StringComparison.OrdinalIgnoreCase)
                || text.Contains("Failed to initialize context", StringComparison.OrdinalIgnoreCase))
            {
                AudioDeviceMissing = true;
            }

            if (text.Contains("Vibration", StringComparison.OrdinalIgnoreCase) && text.Contains("not available", StringComparison.OrdinalIgnoreCase))
            {
                VibrationUnsupported = true;
            }

            if (level >= (int)TraceLogLevel.Warning)
            {
                _sink($"raylib: {text}");
            }
        }
        catch (Exception)
        {
            // a message we cannot format is dropped; raylib must never see an exception cross this boundary
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
