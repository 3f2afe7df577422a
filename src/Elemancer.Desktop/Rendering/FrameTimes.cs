namespace Elemancer.Desktop.Rendering;

/// <summary>Timings of recent frames in milliseconds, smoothed for display.</summary>
internal sealed class FrameTimes
{
    const float Smoothing = 0.1f;

    /// <summary>The whole loop step: input, simulation, drawing and presenting.</summary>
    public float Frame { get; private set; }

    /// <summary>The engine frame less the drawing in it.</summary>
    public float Simulation { get; private set; }

    /// <summary>Recording the drawing commands.</summary>
    public float Drawing { get; private set; }

    /// <summary>Handing the frame to the display: the software renderer's work and any wait for the screen.</summary>
    public float Presenting { get; private set; }

    public void Add(float frame, float drawing, float presenting)
    {
        Frame += (frame - Frame) * Smoothing;
        Simulation += (frame - drawing - presenting - Simulation) * Smoothing;
        Drawing += (drawing - Drawing) * Smoothing;
        Presenting += (presenting - Presenting) * Smoothing;
    }
}
