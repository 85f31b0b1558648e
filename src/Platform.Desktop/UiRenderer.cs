using System.Numerics;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;
using RlColor = Raylib_cs.Color;
using Text = Platform.UI.Text;

namespace Platform.Desktop;

/// <summary>
/// Draws every enabled canvas over the scene: tree order (later siblings on top), alpha groups,
/// rectangle masks as scissors, pictures as textured quads (any rotation or flip), fills, and labels
/// with the distance-field font from their cached UTF-8 (no per-frame marshalling).
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable, ITextMeasurer
{
    private readonly List<Canvas> _canvases = new();
    private readonly SpriteTextures _sprites = new();
    private readonly float[] _angles = new float[16];
    /// <summary>Plain fills covering at least this share of the screen draw with <see cref="Fill"/>.</summary>
    private const float LargeFill = 0.125f;

    private readonly UiFont.FontLoading _fontLoading;
    private UiFont? _font;
    private byte[] _line = new byte[128];
    private float _canvasScale = 1f;
    private (int X, int Y, int W, int H)? _clip;

    /// <param name="fontLoading">The font, baking on a worker thread; the first draw takes it.</param>
    public UiRenderer(UiFont.FontLoading fontLoading) => _fontLoading = fontLoading;

    /// <summary>The flat-colour shader for large plain fills (made with the GL context, after this renderer); none: the default shader.</summary>
    public FillShader? Fill { get; set; }

    public void Draw()
    {
        _font ??= _fontLoading.Finish();
        Canvas.GetSorted(_canvases);
        // Start a fresh batch: rlgl gives a draw whose mode changes the default texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvasScale = _canvases[i].ScaleFactor;
            DrawTree(_canvases[i].Transform, 1f);
        }
        DrawFocus();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _sprites.EndFrame();
    }

    private void DrawTree(Transform t, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) alpha *= group.Alpha;
        if (alpha <= 0.002f) return;

        for (var i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (g is Image image) DrawImage(image, alpha);
            else if (g is Text text) DrawText(text, alpha);
        }

        var outer = _clip;
        var mask = go.GetComponent<RectMask2D>() != null ? go.GetComponent<RectTransform>() : null;
        if (mask != null) PushClip(mask);
        for (var i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), alpha);
        if (mask != null) SetClip(outer);
    }

    private void PushClip(RectTransform mask)
    {
        var r = mask.GetWindowRect();
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.X + r.Width);
        var y1 = (int)MathF.Ceiling(r.Y + r.Height);
        if (_clip is { } c)
        {
            x0 = Math.Max(x0, c.X);
            y0 = Math.Max(y0, c.Y);
            x1 = Math.Min(x1, c.X + c.W);
            y1 = Math.Min(y1, c.Y + c.H);
        }
        SetClip((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }

    private void SetClip((int X, int Y, int W, int H)? clip)
    {
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is { } c) Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
        else Raylib.EndScissorMode();
    }

    /// <summary>Pictures painted ahead for a scene that unloads before showing them are let go.</summary>
    public void SceneUnloading() => _sprites.ForgetUndrawn();

    /// <summary>
    /// Paints now, at load, the pictures of the hidden panel under <paramref name="root"/> at the sizes
    /// they will be drawn at, and keeps them until first drawn: revealing the panel paints nothing.
    /// </summary>
    public void Prepare(GameObject root)
    {
        var canvas = root.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var scale = canvas.ScaleFactor;
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Sprite == null || image.IsActiveAndEnabled) continue;
            image.RectTransform.Resolve(out var size, out _, out _);
            if (size.X <= 0f || size.Y <= 0f) continue;
            if (image.PreserveAspect)
            {
                var natural = image.Sprite.NaturalSize;
                size = natural * MathF.Min(size.X / natural.X, size.Y / natural.Y);
            }
            _sprites.Prepare(image.Sprite, size.X * scale, size.Y * scale);
        }
        // Texts keep their bytes and laid-out lines from their first draw: made here for hidden ones.
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.IsActiveAndEnabled || text.Chars.Length == 0) continue;
            if (text.Fit == TextFit.Overflow)
            {
                text.GetUtf8();
                continue;
            }
            text.RectTransform.Resolve(out var box, out _, out _);
            if (box.X > 0f && box.Y > 0f) text.GetLayoutUtf8(this, box.X, box.Y, out _);
        }
    }

    private void DrawImage(Image image, float alpha)
    {
        var rect = image.RectTransform;
        rect.Resolve(out var size, out var min, out var m);
        if (size.X <= 0f || size.Y <= 0f) return;
        var color = image.DrawColor;
        if (color.A * alpha <= 0.002f) return;
        var tint = RaylibColors.From(color with { A = color.A * alpha });
        var scaleX = new Vector2(m.M11, m.M12).Length();
        var scaleY = new Vector2(m.M21, m.M22).Length();

        if (image.Sprite != null && image.PreserveAspect)
        {
            var natural = image.Sprite.NaturalSize;
            var fit = MathF.Min(size.X / natural.X, size.Y / natural.Y);
            var fitted = natural * fit;
            min += (size - fitted) * 0.5f;
            size = fitted;
        }

        uint textureId;
        // Pictures are rasterised at their laid-out size on this canvas, not at their animated scale:
        // a button growing on focus or a panel scaling in would otherwise draw new textures every step.
        if (image.Sprite != null) textureId = _sprites.Get(image.Sprite, size.X * _canvasScale, size.Y * _canvasScale).Id;
        else textureId = Rlgl.GetTextureIdDefault();

        var fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(textureId, min, size, m, fill, tint);
            return;
        }
        var lo = min;
        var hi = min + size;
        float u1 = 1f, v0 = 0f;
        if (image.Type == ImageType.Filled && fill < 1f)
        {
            if (image.FillMethod == FillMethod.Vertical)
            {
                hi.Y = min.Y + size.Y * fill;
                v0 = 1f - fill;
            }
            else
            {
                hi.X = min.X + size.X * fill;
                u1 = fill;
            }
        }
        // Large plain fills (backdrops) skip the default shader's texture lookup; small ones stay in the batch.
        var large = Fill != null && image.Sprite == null && (hi.X - lo.X) * scaleX * (hi.Y - lo.Y) * scaleY >= Screen.Width * Screen.Height * LargeFill;
        if (large) Fill!.Begin();
        Quad(textureId, lo, hi, 0f, v0, u1, 1f, m, tint);
        if (large) Fill!.End();
    }

    /// <summary>A rectangle (local lo..hi, Y up) with texture coordinates (v grows downwards).</summary>
    private static void Quad(uint texture, Vector2 lo, Vector2 hi, float u0, float v0, float u1, float v1, Matrix3x2 m, RlColor tint)
    {
        var h = Screen.Height;
        var tl = Vector2.Transform(new Vector2(lo.X, hi.Y), m);
        var bl = Vector2.Transform(lo, m);
        var br = Vector2.Transform(new Vector2(hi.X, lo.Y), m);
        var tr = Vector2.Transform(hi, m);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, h - tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, h - bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, h - br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, h - tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A clockwise fill from the top: a fan from the centre to the rectangle's edge, corners included.</summary>
    private void DrawRadial(uint texture, Vector2 min, Vector2 size, Matrix3x2 m, float fill, RlColor tint)
    {
        var half = size * 0.5f;
        var centre = min + half;
        var corner = MathF.Atan2(half.X, half.Y) * Mathf.Rad2Deg;
        var sweep = 360f * fill;
        var n = 0;
        _angles[n++] = 0f;
        Span<float> corners = stackalloc float[] { corner, 180f - corner, 180f + corner, 360f - corner };
        foreach (var a in corners)
            if (a < sweep) _angles[n++] = a;
        _angles[n++] = sweep;
        var h = Screen.Height;
        var c = Vector2.Transform(centre, m);
        // Each fan triangle is a quad with a repeated corner: everything the UI draws stays in one mode.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < n; i++)
        {
            var p0 = Edge(centre, half, _angles[i]);
            var p1 = Edge(centre, half, _angles[i + 1]);
            Vertex(c, centre, min, size, centre, m, h);
            Vertex(Vector2.Transform(p1, m), p1, min, size, centre, m, h);
            Vertex(Vector2.Transform(p0, m), p0, min, size, centre, m, h);
            Vertex(Vector2.Transform(p0, m), p0, min, size, centre, m, h);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 screen, Vector2 local, Vector2 min, Vector2 size, Vector2 centre, Matrix3x2 m, int h)
    {
        Rlgl.TexCoord2f((local.X - min.X) / size.X, 1f - (local.Y - min.Y) / size.Y);
        Rlgl.Vertex2f(screen.X, h - screen.Y);
    }

    private static Vector2 Edge(Vector2 centre, Vector2 half, float degreesClockwiseFromUp)
    {
        var r = degreesClockwiseFromUp * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return centre + dir * MathF.Min(tx, ty);
    }

    private void DrawText(Text text, float alpha)
    {
        var font = _font!;
        var color = text.DrawColor;
        if (color.A * alpha <= 0.002f || text.Chars.Length == 0) return;
        var rect = text.RectTransform;
        var m = rect.LocalToScreen;
        var scale = new Vector2(m.M21, m.M22).Length();
        var r = rect.GetWindowRect();
        ReadOnlySpan<byte> utf8;
        float fontPx;
        if (text.Fit == TextFit.Overflow)
        {
            utf8 = text.GetUtf8();
            fontPx = MathF.Max(4f, text.FontSize * scale);
        }
        else
        {
            var box = rect.Size;
            utf8 = text.GetLayoutUtf8(this, box.X, box.Y, out var fitted);
            fontPx = MathF.Max(4f, fitted * scale);
        }
        // raylib moves a new line down by the font size plus this spacing, so only the extra goes here.
        Raylib.SetTextLineSpacing((int)(fontPx * (TextLayout.LineSpacing - 1f)));
        fixed (byte* p = utf8)
        {
            var measured = Raylib.MeasureTextEx(font.Font, (sbyte*)p, fontPx, 0f);
            var align = (int)text.Alignment;
            var column = align % 3;
            var row = align / 3;
            var x = column == 0 ? r.X : column == 1 ? r.X + (r.Width - measured.X) * 0.5f : r.X + r.Width - measured.X;
            var y = row == 0 ? r.Y : row == 1 ? r.Y + (r.Height - measured.Y) * 0.5f : r.Y + r.Height - measured.Y;
            var tint = RaylibColors.From(color with { A = color.A * alpha });
            var spacing = font.Shader != null ? 0f : 1f;
            if (font.Shader is { } shader) Raylib.BeginShaderMode(shader);
            if (column == 0 || utf8.IndexOf((byte)'\n') < 0)
            {
                Raylib.DrawTextEx(font.Font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), fontPx, spacing, tint);
            }
            else
            {
                // Centred or right-aligned lines are placed one by one (raylib aligns a block on its left edge).
                DrawLines(font, utf8, r.X, r.Width, column, y, fontPx, spacing, tint);
            }
            if (font.Shader != null) Raylib.EndShaderMode();
        }
    }

    private void DrawLines(UiFont font, ReadOnlySpan<byte> utf8, float left, float width, int column, float y, float fontPx, float spacing, RlColor tint)
    {
        // PERF: lines are copied into one reused buffer; nothing is allocated per frame.
        var text = utf8[^1] == 0 ? utf8[..^1] : utf8;
        var step = fontPx * TextLayout.LineSpacing;
        while (true)
        {
            var end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            if (_line.Length < line.Length + 1) _line = new byte[Math.Max(line.Length + 1, _line.Length * 2)];
            line.CopyTo(_line);
            _line[line.Length] = 0;
            fixed (byte* q = _line)
            {
                var w = Raylib.MeasureTextEx(font.Font, (sbyte*)q, fontPx, spacing).X;
                var x = column == 1 ? left + (width - w) * 0.5f : left + width - w;
                Raylib.DrawTextEx(font.Font, (sbyte*)q, new Vector2(MathF.Round(x), MathF.Round(y)), fontPx, spacing, tint);
            }
            if (end < 0) break;
            text = text[(end + 1)..];
            y += step;
        }
    }

    /// <summary>Layout widths with the real font, in the units of the size asked for.</summary>
    public float Width(ReadOnlySpan<char> line, float fontSize)
    {
        var font = _font ??= _fontLoading.Finish();
        if (line.IsEmpty) return 0f;
        Span<byte> buffer = stackalloc byte[System.Text.Encoding.UTF8.GetMaxByteCount(Math.Min(line.Length, 512)) + 1];
        var n = System.Text.Encoding.UTF8.GetBytes(line[..Math.Min(line.Length, 512)], buffer);
        buffer[n] = 0;
        fixed (byte* p = buffer)
            return Raylib.MeasureTextEx(font.Font, (sbyte*)p, fontSize, font.Shader != null ? 0f : 1f).X;
    }

    /// <summary>The keyboard and gamepad focus: an accent outline round the focused control.</summary>
    private static void DrawFocus()
    {
        var navigator = Engine.HasCurrent ? Engine.Current.GetSystem<UiNavigator>() : null;
        var focused = navigator?.Focused;
        if (focused == null || !focused.IsActiveAndEnabled) return;
        var rect = focused.GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var m = rect.LocalToScreen;
        var scale = new Vector2(m.M21, m.M22).Length();
        var r = rect.GetWindowRect();
        var width = MathF.Max(2f, navigator!.OutlineWidth * scale);
        var pad = width * 1.5f;
        var box = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
        var radius = navigator.OutlineRadius * scale + pad;
        var roundness = MathF.Min(1f, 2f * radius / MathF.Max(1f, MathF.Min(box.Width, box.Height)));
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, width, RaylibColors.From(navigator.OutlineColor));
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _font?.Dispose();
    }
}
