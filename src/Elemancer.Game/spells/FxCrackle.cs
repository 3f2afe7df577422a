using System.Numerics;

using Elemancer.Engine.Rendering;
using Elemancer.Game.Util;

namespace Elemancer.Game.Spells;

/// <summary>
/// Makes the line on its object crackle like an electric arc: every <see cref="interval"/> seconds the line is redrawn
/// as a zigzag of <see cref="segments"/> pieces from <see cref="from"/> to <see cref="to"/> (in the object's own
/// space), each inner point thrown up to <see cref="amplitude"/> off the straight path.
/// </summary>
public class FxCrackle : MVBehaviour
{
    public Vector3 from;

    public Vector3 to = new(0f, 0f, 10f);

    public int segments = 12;

    public float amplitude = 0.4f;

    public float interval = 0.05f;

    LineRenderer? _line;
    Random _random = null!;
    float _wait;

    protected override void Awake()
    {
        base.Awake();

        // A generator of its own, so the crackle does not shift the game's random sequence.
        _random = new Random(World.Random.Next());
        _line = GetComponent<LineRenderer>();
        _line?.UseWorldSpace = false;
        Redraw();
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait <= 0f)
        {
            _wait = interval;
            Redraw();
        }
    }

    void Redraw()
    {
        if (_line is null || segments < 1)
        {
            return;
        }

        Vector3 axis = to - from;
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY) is { } c && c.LengthSquared() > 1e-8f ? c : Vector3.UnitX);
        Vector3 lift = Vector3.Normalize(Vector3.Cross(side, axis));
        for (int i = 0; i <= segments; i++)
        {
            Vector3 p = from + (axis * ((float)i / segments));
            if (i > 0 && i < segments)
            {
                p += (side * Spread()) + (lift * Spread());
            }

            _line.SetPosition(i, p);
        }
    }

    float Spread() => _random.Range(-amplitude, amplitude);
}
