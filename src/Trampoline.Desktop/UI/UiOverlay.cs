using System.Numerics;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Image = Trampoline.Platform.UI.Image;
using PlatformColor = Trampoline.Platform.Rendering.Color;
using PlatformFont = Trampoline.Platform.UI.Font;
using RaylibColor = Raylib_cs.Color;
using RaylibFont = Raylib_cs.Font;

namespace Trampoline.Desktop.UI;

/// <summary>
/// Draws every canvas over the 3D picture, in the event system's order (world-space panels first, then
/// screen-space canvases by sorting order, each in hierarchy order): images as textured quads
/// (<c>DrawTexturePro</c>, or triangle fans for radial fills and turned or world-space pictures), text with the
/// Inter font rasterised at its pixel size, and scissor clipping under masks. World-space panels are drawn in
/// 3D with their canvas's camera, depth-tested against the scene the camera left in the depth buffer (so a
/// body in front of a panel hides it) without writing depth themselves (so a panel's own pictures and labels,
/// all in one plane, layer in hierarchy order instead of fighting). Cameras that draw into render textures get
/// the panels their culling mask sees drawn into their pictures first, so a picture-in-picture view shows them.
/// </summary>
internal sealed class UiOverlay : IOverlayPass, IDisposable
{
    private readonly UiFontCache fonts;
    private readonly TextMeasurement measurement;
    private readonly Vector3[] corners = new Vector3[4];

    // Scratch space of the quads and fills, reused from frame to frame so drawing the UI allocates nothing.
    private readonly Vector3[] screenCorners = new Vector3[4];
    private readonly Vector2[] quadUvs = new Vector2[4];
    private Vector3[] fanPoints = new Vector3[16];
    private Vector2[] fanUvs = new Vector2[16];
    private Rect? activeClip;
    private Camera? worldCamera;
    private System.Numerics.Matrix4x4 screenProjection;
    private System.Numerics.Matrix4x4 screenModelView;

    /// <summary>Loads the fonts and makes them the measurer of <paramref name="engine"/>'s texts, before its first layout.</summary>
    public UiOverlay(Engine engine)
    {
        fonts = new UiFontCache(InterFonts.Load());
        measurement = engine.GetSystem<TextMeasurement>();
        measurement.Measurer = fonts;
    }

    public int Order => 0;

    public void Draw(OverlayContext context)
    {
        var system = context.Engine.FindSystem<EventSystem>();
        if (system is null)
        {
            return;
        }

        fonts.BeginFrame();
        activeClip = null;
        Rlgl.DisableBackfaceCulling();
        try
        {
            var items = system.GetCachedDrawList();
            DrawIntoRenderTextures(context, items);
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var root = item.Canvas.rootCanvas;
                var camera = root.renderMode == RenderMode.WorldSpace ? root.worldCamera ?? Camera.main : null;
                if (root.renderMode != RenderMode.WorldSpace || (camera is { targetTexture: null, isActiveAndEnabled: true } && Sees(camera, root)))
                {
                    DrawItem(context, item, camera, context.ScreenWidth, context.ScreenHeight);
                }
            }
        }
        finally
        {
            SetClip(null, context.ScreenHeight);
            LeaveWorld(context);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>World-space panels as the cameras that draw into render textures see them, before anything shows those pictures.</summary>
    private void DrawIntoRenderTextures(OverlayContext context, IReadOnlyList<UIDrawItem> items)
    {
        var registry = context.Engine.FindSystem<RenderRegistry>();
        if (registry is null || !items.Any(static i => i.Canvas.rootCanvas.renderMode == RenderMode.WorldSpace))
        {
            return;
        }

        var cameras = registry.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            // A picture kept from an earlier frame already shows its panels: drawn again, they would build up.
            if (camera.targetTexture is not { } texture || !camera.isActiveAndEnabled || !context.TargetDrawnThisFrame(texture))
            {
                continue;
            }

            var drawn = false;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var root = item.Canvas.rootCanvas;
                if (root.renderMode != RenderMode.WorldSpace || !Sees(camera, root))
                {
                    continue;
                }

                if (!drawn)
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginTextureMode(context.RenderTarget(texture));
                    drawn = true;
                }

                DrawItem(context, item, camera, texture.width, texture.height);
            }

            if (drawn)
            {
                SetClip(null, texture.height);
                LeaveWorld(context);
                Raylib.EndTextureMode();
            }
        }
    }

    /// <summary>Whether the camera draws the canvas's layer.</summary>
    private static bool Sees(Camera camera, Canvas root) => (camera.cullingMask & (1 << Math.Clamp(root.gameObject.layer, 0, 31))) != 0;

    /// <summary>
    /// One graphic: on the screen for a screen-space canvas (<paramref name="camera"/> null), else in 3D as
    /// <paramref name="camera"/> sees it in a target of <paramref name="targetWidth"/> x <paramref name="targetHeight"/> pixels.
    /// </summary>
    private void DrawItem(OverlayContext context, UIDrawItem item, Camera? camera, int targetWidth, int targetHeight)
    {
        var graphic = item.Graphic;
        if (graphic.IsDestroyed || !graphic.isActiveAndEnabled)
        {
            return;
        }

        var alpha = CanvasGroup.AlphaFor(graphic.gameObject);
        var tint = graphic.drawColor;
        if (tint.a * alpha <= 0.001f && graphic is not Text)
        {
            return;
        }

        if (camera is not null)
        {
            EnterWorld(camera, targetWidth, targetHeight);
        }
        else
        {
            LeaveWorld(context);
        }

        SetClip(camera is null ? item.ScreenClip : WorldClip(item.Masks, camera), targetHeight);
        var projector = new Projector(context, camera);
        switch (graphic)
        {
            case Image image:
                DrawImage(context, projector, image, tint, alpha);
                break;
            case RawImage raw:
                DrawQuad(context, projector, raw.rectTransform, raw.rectTransform.rect, context.Texture(raw.texture), raw.uvRect, Convert(tint, alpha));
                break;
            case Text text:
                DrawText(projector, text, graphic.stateTint, alpha);
                break;
        }
    }

    private void DrawImage(OverlayContext context, Projector projector, Image image, PlatformColor tint, float alpha)
    {
        var sprite = image.activeSprite;
        var texture = context.Texture(sprite?.texture);
        var uv = sprite?.UvRect() ?? new Rect(0f, 0f, 1f, 1f);
        var color = Convert(tint, alpha);
        if (image.type == Image.Type.Simple)
        {
            DrawQuad(context, projector, image.rectTransform, image.GetDrawRect(), texture, uv, color);
            return;
        }

        var fan = image.GetFillFan();
        if (fan.Count < 3)
        {
            return;
        }

        var matrix = image.rectTransform.transform.localToWorldMatrix;
        if (fanPoints.Length < fan.Count)
        {
            fanPoints = new Vector3[Math.Max(fan.Count, fanPoints.Length * 2)];
            fanUvs = new Vector2[fanPoints.Length];
        }

        var points = fanPoints;
        var uvs = fanUvs;
        for (var i = 0; i < fan.Count; i++)
        {
            if (!projector.ToDrawSpace(Vector3.Transform(new Vector3(fan[i].Position, 0f), matrix), out points[i]))
            {
                return;
            }

            uvs[i] = new Vector2(uv.x + fan[i].Uv.X * uv.width, uv.y + fan[i].Uv.Y * uv.height);
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            // One triangle of the fan as a quad with its last corner doubled.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(points[0], uvs[0]);
            Vertex(points[i], uvs[i]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[i + 1], uvs[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle of a texture; <paramref name="uv"/> is bottom-left based, as the textures are stored bottom row first.</summary>
    private void DrawQuad(OverlayContext context, Projector projector, RectTransform rect, Rect local, Raylib_cs.Texture2D texture, Rect uv, RaylibColor color)
    {
        var matrix = rect.transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), matrix);

        var screen = screenCorners;
        for (var i = 0; i < 4; i++)
        {
            if (!projector.ToDrawSpace(corners[i], out screen[i]))
            {
                return;
            }
        }

        // Upright as well as axis-aligned: a picture turned half a turn (or mirrored) goes through the quad below.
        var axisAligned = MathF.Abs(screen[0].X - screen[1].X) < 0.01f && MathF.Abs(screen[1].Y - screen[2].Y) < 0.01f &&
                          screen[1].Y < screen[0].Y && screen[2].X > screen[1].X;
        if (axisAligned && !projector.IsWorld)
        {
            // Raylib's 2D space runs top-down: the picture's top edge is the smaller y.
            var left = MathF.Min(screen[0].X, screen[2].X);
            var right = MathF.Max(screen[0].X, screen[2].X);
            var top = MathF.Min(screen[0].Y, screen[1].Y);
            var bottom = MathF.Max(screen[0].Y, screen[1].Y);
            var source = new Rectangle(uv.x * texture.Width, uv.y * texture.Height, uv.width * texture.Width, -uv.height * texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, color);
            return;
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var uvs = quadUvs;
        uvs[0] = new Vector2(uv.xMin, uv.yMin);
        uvs[1] = new Vector2(uv.xMin, uv.yMax);
        uvs[2] = new Vector2(uv.xMax, uv.yMax);
        uvs[3] = new Vector2(uv.xMax, uv.yMin);
        for (var i = 0; i < 4; i++)
        {
            Vertex(screen[i], uvs[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A label, run by run, each run from where the layout placed it. Glyph bitmaps come from the face rasterised
    /// at the size the run shows on screen; the pen advances by the layout's own metrics (raylib's rasterised
    /// advances are cut to whole pixels and would end runs short of where they were measured). Upright screen
    /// text moves the pen in whole-pixel steps (each advance rounded, so equal letters sit equally apart) and
    /// draws one texel to one pixel, sharp at any window size; turned text and world-space panels place each
    /// glyph as a quad in the label's plane.
    /// </summary>
    private void DrawText(Projector projector, Text text, PlatformColor stateTint, float alpha)
    {
        if (text.text.Length == 0)
        {
            return;
        }

        var layout = text.GetLayout();
        var rect = text.rectTransform.rect;
        var matrix = text.rectTransform.transform.localToWorldMatrix;
        // Indexed rather than foreach: the layout's lists are read-only interfaces, whose enumerators are boxed.
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            for (var r = 0; r < line.Runs.Count; r++)
            {
                var run = line.Runs[r];
                var lineHeight = measurement.Measurer.LineHeight(text.font, run.FontSize) * text.lineSpacing;
                var localTop = rect.yMax - line.Top - (line.Height - lineHeight) / 2f - (lineHeight - run.FontSize) / 2f;
                var left = rect.xMin + run.X;
                var anchor = Vector3.Transform(new Vector3(left, localTop, 0f), matrix);
                if (!projector.ToScreen(anchor, out var topLeft) ||
                    !projector.ToScreen(Vector3.Transform(new Vector3(left, localTop - run.FontSize, 0f), matrix), out var bottomLeft) ||
                    !projector.ToScreen(Vector3.Transform(new Vector3(left + 1f, localTop, 0f), matrix), out var step))
                {
                    continue;
                }

                var pixelSize = Vector2.Distance(topLeft, bottomLeft);
                if (pixelSize < 1f)
                {
                    continue;
                }

                var font = fonts.Get(text.font, run.Style, (int)MathF.Round(pixelSize));
                var color = Convert(run.Color * stateTint, alpha);
                var upright = MathF.Abs(step.Y - topLeft.Y) < 0.001f && step.X > topLeft.X && MathF.Abs(bottomLeft.X - topLeft.X) < 0.001f;
                // One texel to one pixel only when the face exists at exactly this size (not clamped, not the fallback font).
                if (!projector.IsWorld && upright && font.BaseSize == (int)MathF.Round(pixelSize))
                {
                    DrawGlyphs(font, text.font, run, pixelSize, topLeft, GlyphPlace.OnScreen, pixelsPerUnit: 1f, snap: true, color);
                }
                else
                {
                    // Pen positions in the label's own units, carried into the canvas's space by its matrix.
                    var fontUnits = run.FontSize / MathF.Max(1, font.BaseSize);
                    DrawGlyphs(font, text.font, run, run.FontSize, new Vector2(left, localTop), GlyphPlace.InPlane(projector, matrix), 1f / fontUnits, snap: false, color);
                }
            }
        }
    }

    /// <summary>
    /// The glyphs of one run as textured quads. <paramref name="origin"/> is the run's top-left in the space
    /// <paramref name="place"/> maps to drawing coordinates, whose y runs down when <paramref name="snap"/> is set
    /// (raylib's screen) and up otherwise (a label's own space); <paramref name="size"/> is the run's size in that
    /// space and <paramref name="pixelsPerUnit"/> the font bitmap's texels per unit of it.
    /// </summary>
    private void DrawGlyphs(RaylibFont font, PlatformFont face, TextRun run, float size, Vector2 origin, GlyphPlace place, float pixelsPerUnit, bool snap, RaylibColor color)
    {
        var atlas = font.Texture;
        var padding = font.GlyphPadding;
        var down = snap ? 1f : -1f;
        var texel = 1f / pixelsPerUnit;
        var pen = snap ? MathF.Round(origin.X) : origin.X;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The run's characters read in place from the label's text; a tab in them was laid out as a blank and draws as one.
        foreach (var rune in run.Chars.EnumerateRunes())
        {
            var codepoint = rune.Value == '\t' ? ' ' : rune.Value;
            if (codepoint != ' ')
            {
                var glyph = Raylib.GetGlyphInfo(font, codepoint);
                var cell = Raylib.GetGlyphAtlasRec(font, codepoint);
                var x0 = pen + (glyph.OffsetX - padding) * texel;
                var y0 = origin.Y + down * (glyph.OffsetY - padding) * texel;
                if (snap)
                {
                    y0 = MathF.Round(y0);
                }

                var x1 = x0 + (cell.Width + 2 * padding) * texel;
                var y1 = y0 + down * (cell.Height + 2 * padding) * texel;
                var u0 = (cell.X - padding) / atlas.Width;
                var v0 = (cell.Y - padding) / atlas.Height;
                var u1 = (cell.X + cell.Width + padding) / atlas.Width;
                var v1 = (cell.Y + cell.Height + padding) / atlas.Height;
                Rlgl.CheckRenderBatchLimit(4);
                Vertex(place.At(new Vector2(x0, y0)), new Vector2(u0, v0));
                Vertex(place.At(new Vector2(x0, y1)), new Vector2(u0, v1));
                Vertex(place.At(new Vector2(x1, y1)), new Vector2(u1, v1));
                Vertex(place.At(new Vector2(x1, y0)), new Vector2(u1, v0));
            }

            var advance = fonts.Advance(face, run.Style, codepoint, size);
            pen += snap ? MathF.Round(advance) : advance;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Clips drawing to <paramref name="clip"/> (pixels of the bound target, origin bottom-left), or not at all when null.</summary>
    private void SetClip(Rect? clip, int targetHeight)
    {
        if (activeClip == clip)
        {
            return;
        }

        if (activeClip is not null)
        {
            Raylib.EndScissorMode();
        }

        activeClip = clip;
        if (clip is { } r)
        {
            // raylib's scissor takes a top-left origin in the bound target.
            var x = (int)MathF.Floor(r.xMin);
            var y = (int)MathF.Floor(targetHeight - r.yMax);
            var width = Math.Max(0, (int)MathF.Ceiling(r.xMax) - x);
            var height = Math.Max(0, (int)MathF.Ceiling(targetHeight - r.yMin) - y);
            Raylib.BeginScissorMode(x, y, width, height);
        }
    }

    /// <summary>
    /// The clip of a world-space graphic: the screen-aligned bounds of its masks as the camera sees them, in
    /// pixels of the camera's target (exact for a panel facing the camera, a little generous for a turned one);
    /// null without masks.
    /// </summary>
    private Rect? WorldClip(IReadOnlyList<RectTransform> masks, Camera camera)
    {
        Rect? clip = null;
        foreach (var mask in masks)
        {
            mask.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var visible = true;
            foreach (var corner in corners)
            {
                var screen = camera.WorldToScreenPoint(corner);
                visible &= screen.Z > 0f;
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }

            if (!visible)
            {
                // A mask reaching behind the camera cannot be bounded on the screen; it does not clip.
                continue;
            }

            var bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
            clip = clip is { } c
                ? Rect.MinMaxRect(MathF.Max(c.xMin, bounds.xMin), MathF.Max(c.yMin, bounds.yMin), MathF.Max(MathF.Max(c.xMin, bounds.xMin), MathF.Min(c.xMax, bounds.xMax)), MathF.Max(MathF.Max(c.yMin, bounds.yMin), MathF.Min(c.yMax, bounds.yMax)))
                : bounds;
        }

        return clip;
    }

    private void Vertex(Vector3 position, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        if (worldCamera is not null)
        {
            Rlgl.Vertex3f(position.X, position.Y, position.Z);
        }
        else
        {
            Rlgl.Vertex2f(position.X, position.Y);
        }
    }

    /// <summary>
    /// Switches drawing to <paramref name="camera"/>'s 3D view over its viewport, depth-tested against what the
    /// camera drew but leaving the depth buffer as it is.
    /// </summary>
    private void EnterWorld(Camera camera, int targetWidth, int targetHeight)
    {
        if (worldCamera == camera)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (worldCamera is null)
        {
            screenProjection = Rlgl.GetMatrixProjection();
            screenModelView = Rlgl.GetMatrixModelview();
        }

        worldCamera = camera;
        var r = camera.rect;
        var x0 = (int)MathF.Round(Math.Clamp(r.xMin, 0f, 1f) * targetWidth);
        var y0 = (int)MathF.Round(Math.Clamp(r.yMin, 0f, 1f) * targetHeight);
        var x1 = (int)MathF.Round(Math.Clamp(r.xMax, 0f, 1f) * targetWidth);
        var y1 = (int)MathF.Round(Math.Clamp(r.yMax, 0f, 1f) * targetHeight);
        var width = Math.Max(1, x1 - x0);
        var height = Math.Max(1, y1 - y0);
        Rlgl.Viewport(x0, y0, width, height);
        var (view, projection) = GlSpace.CameraMatrices(camera, (float)width / height);
        Rlgl.SetMatrixModelView(GlSpace.ToUniform(view));
        Rlgl.SetMatrixProjection(GlSpace.ToUniform(projection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    /// <summary>Back to raylib's 2D drawing after world-space panels (the screen's, or a render texture's while one is bound).</summary>
    private void LeaveWorld(OverlayContext context)
    {
        if (worldCamera is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        worldCamera = null;
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        _ = context;
    }

    private static RaylibColor Convert(PlatformColor color, float alpha) => new(
        (byte)Math.Clamp(MathF.Round(color.r * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.b * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(color.a * alpha * 255f), 0f, 255f));

    /// <summary>
    /// Where a canvas's world points are drawn: screen-space canvases in raylib's top-down screen pixels (z 0 is
    /// the 2D batch's own depth), world-space ones as they are, under the camera's matrices (see <see cref="EnterWorld"/>).
    /// </summary>
    /// <summary>Where a glyph's pen position lands in drawing space: as it is (upright screen text) or through a label's matrix into its plane.</summary>
    private readonly struct GlyphPlace
    {
        private readonly Projector projector;
        private readonly Matrix4x4 matrix;
        private readonly bool inPlane;

        private GlyphPlace(Projector projector, Matrix4x4 matrix, bool inPlane) => (this.projector, this.matrix, this.inPlane) = (projector, matrix, inPlane);

        public static GlyphPlace OnScreen => default;

        public static GlyphPlace InPlane(Projector projector, Matrix4x4 matrix) => new(projector, matrix, inPlane: true);

        public Vector3 At(Vector2 pen)
        {
            if (!inPlane)
            {
                return new Vector3(pen, 0f);
            }

            projector.ToDrawSpace(Vector3.Transform(new Vector3(pen, 0f), matrix), out var drawn);
            return drawn;
        }
    }

    private readonly struct Projector(OverlayContext context, Camera? camera)
    {
        public bool IsWorld => camera is not null;

        public Camera? Camera => camera;

        public bool ToDrawSpace(Vector3 world, out Vector3 drawn)
        {
            if (camera is null)
            {
                drawn = new Vector3(world.X, context.ToRaylibY(world.Y), 0f);
                return true;
            }

            drawn = world;
            return true;
        }

        /// <summary>A world point in raylib's top-down screen pixels; false behind the camera.</summary>
        public bool ToScreen(Vector3 world, out Vector2 screen)
        {
            if (camera is null)
            {
                screen = new Vector2(world.X, context.ToRaylibY(world.Y));
                return true;
            }

            var projected = camera.WorldToScreenPoint(world);
            screen = new Vector2(projected.X, context.ToRaylibY(projected.Y));
            return projected.Z > 0f;
        }
    }
}
