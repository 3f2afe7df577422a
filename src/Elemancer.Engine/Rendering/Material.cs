namespace Elemancer.Engine.Rendering;

/// <summary>
/// How a surface looks: its colour, emission, transparency and shader keywords. Every change bumps
/// <see cref="Version"/>, so the host can see cheaply that a material it batched has changed.
/// </summary>
public sealed class Material
{
    /// <summary>The keyword that switches emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    readonly List<string> _keywords = [];
    string _name = "Material";
    Color _color = Color.White;
    Color _emissionColor = Color.Black;
    bool _transparent;
    bool _unlit;

    /// <summary>A white, opaque, lit material named "Material".</summary>
    public Material()
    {
    }

    /// <summary>A copy of <paramref name="source"/> with its own version count.</summary>
    public Material(Material source)
    {
        _name = source._name;
        _color = source._color;
        _emissionColor = source._emissionColor;
        _transparent = source._transparent;
        _unlit = source._unlit;
        _keywords.AddRange(source._keywords);
    }

    /// <summary>The material's name, as content and log lines know it.</summary>
    public string Name
    {
        get => _name;
        set => Change(ref _name, value);
    }

    /// <summary>The main colour (multiplied with vertex colours); an alpha below 1 makes it see-through.</summary>
    public Color Color
    {
        get => _color;
        set => Change(ref _color, value);
    }

    /// <summary>Light the surface gives off, added to the lit colour while emission is on; may exceed 1.</summary>
    public Color EmissionColor
    {
        get => _emissionColor;
        set => Change(ref _emissionColor, value);
    }

    /// <summary>The <see cref="EmissionKeyword"/> keyword, as a property templates can set.</summary>
    public bool EmissionEnabled
    {
        get => IsKeywordEnabled(EmissionKeyword);
        set
        {
            if (value)
            {
                EnableKeyword(EmissionKeyword);
            }
            else
            {
                DisableKeyword(EmissionKeyword);
            }
        }
    }

    /// <summary>Alpha-blended even when the colour is opaque (for fades).</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Change(ref _transparent, value);
    }

    /// <summary>Drawn in its colour, ignoring lights.</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Change(ref _unlit, value);
    }

    /// <summary>Drawn blended: <see cref="Transparent"/> set or the colour's alpha below 1.</summary>
    public bool IsTransparent => _transparent || _color.A < 1f;

    /// <summary>The shader keywords switched on, in the order they were.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>Grows on every change of the material.</summary>
    public int Version { get; private set; }

    /// <summary>Switches <paramref name="keyword"/> on.</summary>
    public void EnableKeyword(string keyword)
    {
        if (!_keywords.Contains(keyword))
        {
            _keywords.Add(keyword);
            Version++;
        }
    }

    /// <summary>Switches <paramref name="keyword"/> off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    /// <summary>Whether <paramref name="keyword"/> is on.</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>The material's name.</summary>
    public override string ToString() => _name;

    void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
