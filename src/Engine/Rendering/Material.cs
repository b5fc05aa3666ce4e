using System.Numerics;
using Engine.Rendering.Textures;

namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader choice, a main colour ("_Color"), an optional texture with
/// offset and scale, and named float and colour properties the shader reads ("_Angle" of the
/// gauge, "_TintColor" multiplying the colour). Renderers share a material until one asks for
/// its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string AngleProperty = "_Angle";
    public const string EmptyColorProperty = "_EmptyColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private ShaderKind _shader;
    private Texture? _mainTexture;
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
    private bool _transparent;
    private MaterialKey _key;
    private int _keyVersion = -1;

    public Material(ShaderKind shader = ShaderKind.Lit, string name = "material")
    {
        _shader = shader;
        Name = name;
        _colors[ColorProperty] = Color.White;
        if (shader == ShaderKind.RadialFill)
        {
            _floats[AngleProperty] = 360f;
            _colors[EmptyColorProperty] = new Color(0, 0, 0, 0.35f);
        }
    }

    public Material(ShaderKind shader, Color color, string name = "material") : this(shader, name) => Color = color;

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        _mainTexture = source._mainTexture;
        _offset = source._offset;
        _scale = source._scale;
        _transparent = source._transparent;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._colors) _colors[k] = v;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change (batching caches its grouping key by it).</summary>
    public int Version { get; private set; }

    public ShaderKind Shader
    {
        get => _shader;
        set { _shader = value; Changed(); }
    }

    /// <summary>The main colour, the "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>Drawn with alpha blending after the opaque scene (also when the colour's alpha is below 1).</summary>
    public bool Transparent
    {
        get => _transparent;
        set { _transparent = value; Changed(); }
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Changed(); }
    }

    /// <summary>Added to the texture coordinates after scaling (a scrolling texture moves this).</summary>
    public Vector2 TextureOffset
    {
        get => _offset;
        set { _offset = value; Changed(); }
    }

    /// <summary>Texture repeats across the surface (1, 1 = once).</summary>
    public Vector2 TextureScale
    {
        get => _scale;
        set { _scale = value; Changed(); }
    }

    /// <summary>True if the shader declares the property or it has been set.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || name == MainTextureProperty
        || (name == TintColorProperty && _shader != ShaderKind.RadialFill)
        || (_shader == ShaderKind.RadialFill && (name == AngleProperty || name == EmptyColorProperty));

    /// <summary>The float property, or 0 if it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Changed();
    }

    /// <summary>The colour property; "_TintColor" reads white until set, any other unknown name clear.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : name == TintColorProperty ? Color.White : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Changed();
    }

    public IEnumerable<string> FloatNames => _floats.Keys;
    public IEnumerable<string> ColorNames => _colors.Keys;

    /// <summary>The colour the surface is drawn with: "_Color" times "_TintColor".</summary>
    public Color DrawColor
    {
        get
        {
            // Read for every surface of every frame: two lookups by name only when the material changed.
            if (_drawColorVersion == Version) return _drawColor;
            _drawColor = GetColor(ColorProperty) * GetColor(TintColorProperty);
            _drawColorVersion = Version;
            return _drawColor;
        }
    }

    private Color _drawColor;
    private int _drawColorVersion = -1;

    /// <summary>What must match for two surfaces to be drawn in one instanced call (colour does not: it goes per instance).</summary>
    internal MaterialKey Key
    {
        get
        {
            if (_keyVersion == Version) return _key;
            _key = new MaterialKey(_shader, _mainTexture, _offset, _scale, _transparent,
                _shader == ShaderKind.RadialFill ? GetFloat(AngleProperty) : 0f,
                _shader == ShaderKind.RadialFill ? GetColor(EmptyColorProperty) : default);
            _keyVersion = Version;
            return _key;
        }
    }

    private void Changed() => Version++;

    public override string ToString() => $"{Name} ({_shader})";
}
