/*
 * Checks how WindowOpening.Failure reads the window library's log lines and decides whether
 * opening the window has failed. Lines go in one at a time, with lastError carrying state between
 * the calls, and null means the opening goes on. No window is opened, as the lines are plain
 * strings.
 */
using Elemancer.Desktop.Platform;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

public sealed class WindowOpeningTests
{
    const string LostDisplay = "GLFW: Error: 65550 Description: X11: Failed to open display :105";

    /// <summary>The library's lines while the window opens, in order, and the reason the opening is given up for (null: it goes on).</summary>
    public static TheoryData<string[], string?> Openings => new()
    {
        { ["Initializing raylib 5.5", "DISPLAY: Device initialized successfully", "GLAD: OpenGL extensions loaded successfully"], null },
        { ["GLFW: Error: 65544 Description: X11: The DISPLAY has no XInput", "GLAD: OpenGL extensions loaded successfully"], null },
        { [LostDisplay, "GLFW: Failed to initialize GLFW"], "X11: Failed to open display :105" },
        { ["GLFW: Error: 65542 Description: GLX: GLX extension not found"], "GLX: GLX extension not found" },
        { ["GLFW: Failed to initialize Window"], "GLFW: Failed to initialize Window" },
        { ["GLFW: Error: 65543 Description: GLX: No GLXFBConfigs returned", "GLFW: Failed to initialize Window"], "GLX: No GLXFBConfigs returned" },
        { ["PLATFORM: Failed to initialize graphics device"], "PLATFORM: Failed to initialize graphics device" },
    };

    /// <summary>
    /// The table shows that an error line alone does not settle it: 65544 lets the opening go on,
    /// while 65542 ends it. The reason is the text after "Description:" where an error line gave
    /// one, and otherwise the whole failing line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Openings))]
    public void AFailedWindowLayerIsCaughtWithWhatItSaid(string[] lines, string? reason)
    {
        string? lastError = null;
        string? failure = null;
        foreach (string line in lines)
        {
            // Once a reason is found, later lines are not passed on, so the first reason stands.
            failure ??= WindowOpening.Failure(TraceLogLevel.Warning, line, ref lastError);
        }

        Assert.Equal(reason, failure);
    }

    [Fact]
    public void AFatalLineEndsTheOpeningWhateverItSays()
    {
        string? lastError = null;

        Assert.Equal("something new", WindowOpening.Failure(TraceLogLevel.Fatal, "something new", ref lastError));
        // The same words at Error level do not end the opening, so it was the Fatal level that
        // decided above.
        Assert.Null(WindowOpening.Failure(TraceLogLevel.Error, "something new", ref lastError));
    }
}
