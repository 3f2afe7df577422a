using Elemancer.Engine.Input;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// The pads' rumble through raylib. raylib's window layer on the desktop (the one shipped with Raylib-cs) has no
/// rumble and warns on every request, so its log is held to errors for the call; a raylib that can rumble does.
/// </summary>
internal sealed class PadMotors : IPadMotors
{
    public static readonly PadMotors Instance = new();

    PadMotors()
    {
    }

    public void Rumble(int pad, float leftMotor, float rightMotor, float seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(pad, leftMotor, rightMotor, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
