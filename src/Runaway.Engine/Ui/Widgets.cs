using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Base of everything drawn on the 640 x 1136 user-interface layer. The widget sits at its
/// object's position (layer units, centre origin, y up), sized <see cref="width"/> x
/// <see cref="height"/> times the object's scale, anchored at <see cref="pivot"/> (0..1 of the
/// size; 0.5, 0.5 is the centre). Drawn in order of the nearest panel's depth, then its own
/// depth, then scene order. Parking an object at (9999, 9999) takes it off the layer.
/// </summary>
public abstract class UIWidget : Component
{
    public float width = 100, height = 100;
    public int depth;
    public Color color = Color.White;
    public float alpha = 1f;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Takes pointer presses (and so blocks what lies below).</summary>
    public bool raycastTarget;
    internal float _pressTint = 1f;
    internal RectF _rect;
    internal float _finalAlpha;
    internal RectF _clip;

    /// <summary>The rectangle drawn in the last frame (layer units).</summary>
    public RectF drawnRect => _rect;

    public virtual Vector2 size => new(width, height);

    internal RectF ComputeRect()
    {
        var m = transform.localToWorldMatrix;
        var s = size;
        float w = s.X * MathF.Abs(m.M11), h = s.Y * MathF.Abs(m.M22);
        float x = m.M41 - pivot.X * w, y = m.M42 - pivot.Y * h;
        return new RectF(x, y, w, h);
    }

    internal abstract void Emit(DrawList list);

    protected Color FinalColor() => new(color.R * _pressTint, color.G * _pressTint, color.B * _pressTint, color.A * _finalAlpha);
}

/// <summary>A coloured rectangle.</summary>
public sealed class UIRectangle : UIWidget
{
    internal override void Emit(DrawList list) =>
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = _rect, Color = FinalColor(), Clip = _clip });
}

/// <summary>A sprite chosen by name from an atlas. A width or height of 0 takes the sprite's own size.</summary>
public sealed class UISprite : UIWidget
{
    public string atlas = "Main";
    public string spriteName = "";
    public bool flipX;
    public float rotation;
    SpriteAtlas? _atlas;
    string? _resolvedName;
    SpriteRegion _region;
    bool _found;

    public UISprite() { width = 0; height = 0; }

    void Resolve()
    {
        if (_resolvedName == spriteName && _atlas != null && _atlas.Name == atlas) return;
        _atlas = Resources.GetAtlas(atlas);
        _resolvedName = spriteName;
        _found = _atlas != null && _atlas.TryGet(spriteName, out _region);
        if (!_found && spriteName.Length > 0) Log.Once("sprite:" + atlas + ":" + spriteName, $"{this}: no sprite '{spriteName}' in atlas '{atlas}'");
    }

    public bool hasSprite { get { Resolve(); return _found; } }

    public override Vector2 size
    {
        get
        {
            Resolve();
            float w = width, h = height;
            if (_found)
            {
                if (w <= 0 && h <= 0) { w = _region.Rect.W; h = _region.Rect.H; }
                else if (w <= 0) w = h * _region.Rect.W / _region.Rect.H;
                else if (h <= 0) h = w * _region.Rect.H / _region.Rect.W;
            }
            return new Vector2(w, h);
        }
    }

    /// <summary>Sets the size to the sprite's own size in atlas pixels.</summary>
    public void MakePixelPerfect()
    {
        Resolve();
        if (_found) { width = _region.Rect.W; height = _region.Rect.H; }
    }

    internal override void Emit(DrawList list)
    {
        Resolve();
        if (!_found) return;
        list.Ui.Add(new UiItem
        {
            Kind = UiItemKind.Sprite, Rect = _rect, Color = FinalColor(), Atlas = _atlas, Source = _region.Rect,
            BorderL = _region.BorderL, BorderT = _region.BorderT, BorderR = _region.BorderR, BorderB = _region.BorderB,
            FlipX = flipX, Clip = _clip, Rotation = rotation,
        });
    }
}

/// <summary>A picture made at run time (the result screen's snapshot).</summary>
public sealed class UITexture : UIWidget
{
    public Picture? picture;

    internal override void Emit(DrawList list)
    {
        if (picture is null) return;
        list.Ui.Add(new UiItem { Kind = UiItemKind.Picture, Rect = _rect, Color = FinalColor(), Picture = picture, Clip = _clip });
    }
}

/// <summary>A text label. Its size is the measured text; with <see cref="maxWidth"/> set, lines wrap.</summary>
public sealed class UILabel : UIWidget
{
    string _text = "";
    public float fontSize = 32;
    public TextAlign alignment = TextAlign.Center;
    public float lineSpacing = 1.15f;
    public Color outlineColor = new(0, 0, 0, 0);
    public float outlineWidth;
    /// <summary>Wrap width in layer units; 0 = no wrapping.</summary>
    public float maxWidth;
    /// <summary>None: the backend's face for the run.</summary>
    public UIFont? font;
    string? _measuredText;
    int _measuredVersion = -1;
    float _measuredSize, _measuredMax;
    // A label written through SetText or SetNumber keeps its characters here and makes a string
    // only when one is asked for, so a score that changes every frame costs no garbage.
    char[]? _buf;
    int _bufLen, _version;
    bool _buffered;
    Vector2 _measured;
    string _wrapped = "";

    public UILabel() { width = 0; height = 0; }

    public string text
    {
        get
        {
            if (_buffered) { _text = new string(_buf!, 0, _bufLen); _buffered = false; }
            return _text;
        }
        set { _text = value ?? ""; _buffered = false; }
    }

    /// <summary>The characters the label shows, without making a string.</summary>
    public ReadOnlySpan<char> textSpan => _buffered ? _buf.AsSpan(0, _bufLen) : _text.AsSpan();

    /// <summary>Sets the text from characters, copied into the label's own buffer.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(textSpan)) return;
        if (_buf is null || _buf.Length < chars.Length) _buf = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_buf);
        _bufLen = chars.Length;
        _buffered = true;
        _version++;
    }

    /// <summary>Shows a whole number (invariant digits) followed by <paramref name="suffix"/>.</summary>
    public void SetNumber(long n, ReadOnlySpan<char> suffix = default)
    {
        Span<char> tmp = stackalloc char[32 + suffix.Length];
        n.TryFormat(tmp, out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.CopyTo(tmp[w..]);
        SetText(tmp[..(w + suffix.Length)]);
    }

    /// <summary>Shows a number in a numeric format ("0.00") followed by <paramref name="suffix"/>.</summary>
    public void SetNumber(double v, ReadOnlySpan<char> format, ReadOnlySpan<char> suffix = default)
    {
        Span<char> tmp = stackalloc char[48 + suffix.Length];
        if (!v.TryFormat(tmp[..48], out int w, format, System.Globalization.CultureInfo.InvariantCulture)) { text = v.ToString(System.Globalization.CultureInfo.InvariantCulture); return; }
        suffix.CopyTo(tmp[w..]);
        SetText(tmp[..(w + suffix.Length)]);
    }

    /// <summary>The text as drawn, after wrapping.</summary>
    public string processedText { get { if (_buffered && maxWidth <= 0) return text; Measure(); return _wrapped; } }

    void Measure()
    {
        if (_buffered && maxWidth > 0) _ = text; // wrapping works on a string
        if (_buffered)
        {
            if (_measuredVersion == _version && _measuredText is null && _measuredSize == fontSize && _measuredMax == maxWidth) return;
            var mb = EngineHost.Current?.Backend.Text;
            _measuredText = null; _measuredVersion = _version; _measuredSize = fontSize; _measuredMax = maxWidth;
            _measured = mb?.Measure(textSpan, fontSize, lineSpacing) ?? new Vector2(_bufLen * fontSize * 0.5f, fontSize);
            return;
        }
        if (ReferenceEquals(_measuredText, _text) && _measuredSize == fontSize && _measuredMax == maxWidth) return;
        var m = EngineHost.Current?.Backend.Text;
        _measuredText = _text; _measuredSize = fontSize; _measuredMax = maxWidth;
        if (maxWidth > 0 && m != null)
        {
            if (FindLayout()) return;
            _wrapped = Wrap(_text, m);
            _measured = m.Measure(_wrapped, fontSize, lineSpacing);
            KeepLayout();
            return;
        }
        _wrapped = _text;
        _measured = m?.Measure(_wrapped, fontSize, lineSpacing) ?? new Vector2(_text.Length * fontSize * 0.5f, fontSize);
    }

    // The last few wrapped texts: a label that turns between a few texts (the advert banner)
    // lays each one out once instead of at every turn.
    struct Layout { public string Text, Wrapped; public float Size, Max, Spacing; public Vector2 Measured; }
    const int KeptLayouts = 4;
    Layout[]? _layouts;
    int _nextLayout;

    bool FindLayout()
    {
        if (_layouts is null) return false;
        foreach (ref readonly var l in _layouts.AsSpan())
            if (l.Text != null && l.Size == fontSize && l.Max == maxWidth && l.Spacing == lineSpacing && string.Equals(l.Text, _text, StringComparison.Ordinal))
            {
                _wrapped = l.Wrapped;
                _measured = l.Measured;
                return true;
            }
        return false;
    }

    void KeepLayout()
    {
        _layouts ??= new Layout[KeptLayouts];
        _layouts[_nextLayout] = new Layout { Text = _text, Wrapped = _wrapped, Size = fontSize, Max = maxWidth, Spacing = lineSpacing, Measured = _measured };
        _nextLayout = (_nextLayout + 1) % KeptLayouts;
    }

    [ThreadStatic] static char[]? t_wrap;

    /// <summary>Breaks the text into lines no wider than <see cref="maxWidth"/>, in a reused
    /// buffer: only the result is a new string, and none when nothing had to break.</summary>
    string Wrap(string s, ITextMeasurer m)
    {
        // Each break replaces a space or adds one character, so twice the text always fits.
        var buf = t_wrap;
        if (buf is null || buf.Length < s.Length * 2 + 1) t_wrap = buf = new char[Math.Max(256, s.Length * 2 + 1)];
        int n = 0, p = 0;
        while (p <= s.Length)
        {
            int end = s.IndexOf('\n', p);
            if (end < 0) end = s.Length;
            if (n > 0) buf[n++] = '\n';
            int lineStart = n;
            int i = p;
            while (i < end)
            {
                // A word is a run of non-space Latin characters; every CJK character stands alone.
                int j = i;
                if (IsCjk(s[j])) j++;
                else { while (j < end && s[j] != ' ' && !IsCjk(s[j])) j++; }
                if (j == i) j = i + 1;
                bool space = j == i + 1 && s[i] == ' ';
                s.AsSpan(i, j - i).CopyTo(buf.AsSpan(n));
                if (!space && n > lineStart && m.Measure(buf.AsSpan(lineStart, n + (j - i) - lineStart).TrimEnd(), fontSize, lineSpacing).X > maxWidth)
                {
                    // The word goes to a new line; the finished one loses its trailing spaces.
                    while (n > lineStart && buf[n - 1] == ' ') n--;
                    buf[n++] = '\n';
                    lineStart = n;
                    s.AsSpan(i, j - i).CopyTo(buf.AsSpan(n));
                }
                n += j - i;
                i = j;
            }
            p = end + 1;
        }
        var wrapped = buf.AsSpan(0, n);
        return wrapped.SequenceEqual(s) ? s : new string(wrapped);
    }

    static bool IsCjk(char c) => c >= 0x2E80 && c <= 0xD7FF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    public override Vector2 size
    {
        get
        {
            Measure();
            return new Vector2(maxWidth > 0 ? maxWidth : _measured.X, _measured.Y);
        }
    }

    public Vector2 printedSize { get { Measure(); return _measured; } }

    internal override void Emit(DrawList list)
    {
        if (textSpan.Length == 0) return;
        Measure();
        list.Ui.Add(new UiItem
        {
            Kind = UiItemKind.Label, Rect = _rect, Color = FinalColor(),
            Text = _buffered ? null : _wrapped, Chars = _buffered ? _buf.AsMemory(0, _bufLen) : default,
            FontSize = fontSize * MathF.Abs(transform.localToWorldMatrix.M22),
            Align = alignment, LineSpacing = lineSpacing, OutlineColor = outlineColor.WithAlpha(outlineColor.A * _finalAlpha), OutlineWidth = outlineWidth, Clip = _clip,
            Font = font,
        });
    }
}

/// <summary>Groups widgets: its depth orders them among other panels, its alpha fades them all,
/// and an optional clip rectangle (layer units, relative to the panel) cuts them.</summary>
public sealed class UIPanel : Component
{
    public int depth;
    /// <summary>A popup or notice over a screen: while one of its buttons can hold the focus
    /// ring, the ring keeps to it (the topmost such panel), whether or not it covers the rest.</summary>
    public bool modal;
    public float alpha = 1f;
    public bool clip;
    public RectF clipRect;
}
