/*
 * Turns the UI system's draw list into raylib calls, with Draw as the entry point for each frame.
 * Draw refreshes the layout, makes sure the shared resources exist, then walks the items in list
 * order, switching the scissor rectangle as clips change and handing each item to DrawImage or
 * DrawLabel. DrawImage chooses between sliced, masked, radial and plain quads. UI rectangles have
 * y running up while raylib's runs down, so each drawing path flips y using the screen height.
 * Textures, fonts and the mask shader are static state created on demand and released by Unload;
 * everything here needs the window's graphics context.
 */
using System.Numerics;
using Brackwater.Engine.UI;
using Raylib_cs;
using EngineColor = Brackwater.Engine.Color;
using Image = Brackwater.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Brackwater.Engine.Raylib.UI;

/// <summary>
/// Paints every enabled canvas over the 3D frame, in sorting order: images (stretched,
/// nine-sliced, filled linearly or radially), labels in the bundled font, canvas-group alpha,
/// and scissor clipping for scroll views. Sprites are uploaded once and again when they change.
/// Call <see cref="Draw"/> from the host's overlay hook with the window size in pixels.
/// </summary>
public static class UiPainter
{
    /// <summary>
    /// Segments in a full turn; smaller sweeps use a proportional share.
    /// </summary>
    private const int RadialSteps = 96;

    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents keep separate textures. The
    /// stored version tells TextureOf when the upload is stale.
    /// </summary>
    private static readonly Dictionary<Sprite, (Texture2D Texture, int Version)> Textures = new(ReferenceEqualityComparer.Instance);
    private static Texture2D _white;
    /// <summary>
    /// Texture2D and Shader are structs with no null state, so separate flags record whether they
    /// are loaded.
    /// </summary>
    private static bool _haveWhite;
    private static UiFonts? _fonts;
    private static Shader _maskShader;
    private static bool _haveMaskShader;
    /// <summary>
    /// Uniform locations in the order maskX, maskU, maskY, maskV; the tuple's names are only
    /// positions, so Z holds maskY and W holds maskV.
    /// </summary>
    private static (int X, int Y, int Z, int W) _maskLocations;

    /// <summary>Where the font files are; the content folder's "fonts" when unset. Set before the first draw.</summary>
    public static string? FontFolder { get; set; }

    /// <summary>Number of textures currently uploaded for sprites.</summary>
    public static int TextureCount => Textures.Count;

    public static void Draw(int screenWidth, int screenHeight)
    {
        Canvas.ScreenSize = new Vector2(screenWidth, screenHeight);
        var ui = Runtime.System<UiSystem>();

        // Laid out already at the end of the frame; again only if the window's size moved since.
        ui.RefreshLayout();
        var items = ui.DrawList;
        if (items.Count == 0)
        {
            return;
        }

        EnsureResources();
        bool scissor = false;
        UiRect current = default;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Scissor state changes only when clipping starts, stops or moves to another
            // rectangle, so neighbouring items under one clip share a single scissor block. The
            // clip is compared only for clipped items.
            if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
            {
                if (scissor)
                {
                    RL.EndScissorMode();
                }

                scissor = item.Clipped;
                current = item.Clip;
                if (scissor)
                {
                    var c = current;
                    int x = (int)MathF.Floor(c.X);
                    // Edges are rounded outward so partly covered pixels stay visible. With a
                    // screen height of 600 and a clip from y 100 to 300.5, the top is floor(299.5)
                    // = 299, the bottom is ceil(500) = 500, and the height is 201.
                    int y = (int)MathF.Floor(screenHeight - c.YMax);
                    RL.BeginScissorMode(x, y, (int)MathF.Ceiling(c.XMax) - x, (int)MathF.Ceiling(screenHeight - c.Y) - y);
                }
            }

            // Nothing can show through an empty clip, so the item is skipped; the scissor block
            // stays open and is closed by the next change or after the loop.
            if (scissor && current.IsEmpty)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, screenHeight);
                    break;
                case Label label:
                    DrawLabel(label, item, screenHeight);
                    break;
            }
        }

        // A clip still open after the last item would otherwise cut off whatever the host draws
        // next.
        if (scissor)
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>Frees every texture and font atlas (call before the window closes).</summary>
    public static void Unload()
    {
        foreach (var entry in Textures.Values)
        {
            RL.UnloadTexture(entry.Texture);
        }

        // Clearing the map and resetting the flags lets a later Draw create everything again
        // instead of using freed handles.
        Textures.Clear();
        if (_haveWhite)
        {
            RL.UnloadTexture(_white);
            _haveWhite = false;
        }

        if (_haveMaskShader)
        {
            RL.UnloadShader(_maskShader);
            _haveMaskShader = false;
        }

        _fonts?.Unload();
        _fonts = null;
        // Text measuring must stop going through the fonts that were just unloaded.
        FontMetrics.Current = FallbackFontMetrics.Instance;
    }

    /// <summary>
    /// Runs on each Draw that has items, and creates only what is missing. It must come before the
    /// items are drawn, because TextureOf hands out the white texture and DrawLabel needs the
    /// fonts.
    /// </summary>
    private static void EnsureResources()
    {
        if (!_haveWhite)
        {
            var img = RL.GenImageColor(4, 4, RlColor.White);
            _white = RL.LoadTextureFromImage(img);
            // The pixels now live in the texture, so the CPU copy can be freed.
            RL.UnloadImage(img);
            _haveWhite = true;
        }

        if (_fonts is null)
        {
            _fonts = new UiFonts(FontFolder);
            // Layout code that measures through FontMetrics.Current now gets the same advances
            // DrawLabel uses to place glyphs.
            FontMetrics.Current = _fonts;
        }
    }

    /// <summary>
    /// Adds a half before truncating, so channels round to the nearest byte: 0.5 becomes 128.
    /// Clamping keeps values outside 0 to 1 from wrapping in the byte cast. Group alpha scales only
    /// the alpha channel, so 0.5 under a group of 0.5 gives 64.
    /// </summary>
    private static RlColor ToRl(EngineColor c, float alpha) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Returns the cached texture while the sprite's version matches, and otherwise uploads the
    /// pixels and records the new version. A null sprite gives the white texture, which the tint
    /// turns into a solid colour.
    /// </summary>
    private static unsafe Texture2D TextureOf(Sprite? sprite)
    {
        if (sprite is null)
        {
            return _white;
        }

        if (Textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version)
            {
                return entry.Texture;
            }

            RL.UnloadTexture(entry.Texture);
        }

        Texture2D tex;
        // The pixel array is pinned only for the upload. The image merely points at that managed
        // memory, so it must not be passed to UnloadImage, which would try to free it.
        fixed (byte* p = sprite.Pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        Textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    /// <summary>
    /// Converts a y-up rectangle to raylib's top-left form: on a 600-pixel screen, a rect from y
    /// 100 to 150 starts at 600 - 150 = 450.
    /// </summary>
    private static Rectangle ToScreen(UiRect r, int screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    private static void DrawImage(Image image, in UiDrawItem item, int screenHeight)
    {
        var color = ToRl(image.DrawColor, item.GroupAlpha);
        // Fully transparent images leave before TextureOf, so they cause no upload.
        if (color.A == 0)
        {
            return;
        }

        var tex = TextureOf(image.Sprite);
        var rect = image.FitRect(item.Rect);
        if (rect.IsEmpty)
        {
            return;
        }

        // The order of these tests decides the drawing path. A sliced image whose sprite is
        // missing or has no border falls through and is drawn by the later cases.
        if (image.Type == ImageType.Sliced && image.Sprite is { HasBorder: true } sprite)
        {
            DrawSliced(tex, sprite, rect, image.SliceBorders(rect, item.Scale), color, screenHeight);
            return;
        }

        if (image.ClipsRoundedFill)
        {
            DrawRoundedFill(tex, image, rect, item.Scale, color, screenHeight);
            return;
        }

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(tex, image, rect, color, screenHeight);
            return;
        }

        var (part, uv) = image.LinearFill(rect);
        if (part.IsEmpty)
        {
            return;
        }

        // The uv rectangle holds its minimum in X and Y and its maximum in Z and W, with v
        // measured from the bottom, while the source rectangle counts from the top. For a
        // 64-pixel-high texture and v from 0 to 0.5, the source starts at row 32 and is 32 high:
        // the lower half.
        var src = new Rectangle(uv.X * tex.Width, (1 - uv.W) * tex.Height, (uv.Z - uv.X) * tex.Width, (uv.W - uv.Y) * tex.Height);
        var dest = ToScreen(part, screenHeight);
        if (image.Rotation == 0f)
        {
            RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, color);
            return;
        }

        // Turned about the rect's centre; the screen's y runs down, so a counter-clockwise turn is negative here.
        var half = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        // DrawTexturePro puts the origin point at the destination's position, so the position
        // moves by the same half size that is given as origin; the quad then stays in place and
        // turns about its centre.
        RL.DrawTexturePro(tex, src, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, -image.Rotation, color);
    }

    /// <summary>
    /// Cuts source and destination at four x and four y positions and draws the nine patches
    /// between them. Borders are ordered left, bottom, right, top. With a 32-pixel sprite, side
    /// borders of 8 and a rect 200 wide at x 100, source cuts 0, 8, 24, 32 map to 100, 108, 292,
    /// 300, so only the middle stretches.
    /// </summary>
    private static void DrawSliced(Texture2D tex, Sprite sprite, UiRect rect, Vector4 borders, RlColor color, int screenHeight)
    {
        var b = sprite.Border;
        float l = borders.X;
        float bottom = borders.Y;
        float r = borders.Z;
        float top = borders.W;
        var dest = ToScreen(rect, screenHeight);
        Span<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + top, dest.Y + dest.Height - bottom, dest.Y + dest.Height];
        Span<float> sx = [0, b.X, sprite.Width - b.Z, sprite.Width];
        Span<float> sy = [0, b.W, sprite.Height - b.Y, sprite.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col];
                float h = dy[row + 1] - dy[row];
                // A zero border, or borders that use up the whole rect, leave patches with no
                // area; those are skipped.
                if (w <= 0 || h <= 0)
                {
                    continue;
                }

                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                RL.DrawTexturePro(tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0, color);
            }
        }
    }

    /// <summary>
    /// The sliced sprite over the filled part, masked by the same sprite sliced over the whole
    /// rect: the shader looks the mask up from the pixel's screen position.
    /// </summary>
    private static void DrawRoundedFill(Texture2D tex, Image image, UiRect rect, Vector2 scale, RlColor color, int screenHeight)
    {
        // Relies on ClipsRoundedFill being true only for images that have a sprite.
        var sprite = image.Sprite!;
        var full = image.SliceBorders(rect, scale);
        bool horizontal = image.FillMethod == FillMethod.Horizontal;
        // Passes the combined size of the two end borders along the fill axis, taken from the full
        // rect.
        var place = image.RoundedFillPlacement(rect, horizontal ? full.X + full.Z : full.Y + full.W);
        if (place.IsEmpty)
        {
            return;
        }

        var shader = RoundedFillShader();
        var b = sprite.Border;
        float w = sprite.Width;
        float h = sprite.Height;

        // Screen pixels of the mask's slice edges, y from the bottom as the fragment sees it,
        // and the sprite's texture coordinates at each (v runs down the picture).
        var edgesX = new Vector4(rect.X, rect.X + full.X, rect.XMax - full.Z, rect.XMax);
        var edgesU = new Vector4(0f, b.X / w, (w - b.Z) / w, 1f);
        var edgesY = new Vector4(rect.Y, rect.Y + full.Y, rect.YMax - full.W, rect.YMax);
        // Runs from 1 to 0 because edgesY climbs from the bottom. A 32-pixel-high sprite with
        // borders of 8 gives 1, 0.75, 0.25, 0.
        var edgesV = new Vector4(1f, (h - b.Y) / h, b.W / h, 0f);
        SetMaskUniform(shader, _maskLocations.X, edgesX);
        SetMaskUniform(shader, _maskLocations.Y, edgesU);
        SetMaskUniform(shader, _maskLocations.Z, edgesY);
        SetMaskUniform(shader, _maskLocations.W, edgesV);
        RL.BeginShaderMode(shader);
        DrawSliced(tex, sprite, place, image.SliceBorders(place, scale), color, screenHeight);
        // Ending shader mode flushes the batch, so this fill is drawn with its own uniforms before
        // another one overwrites them.
        RL.EndShaderMode();
    }

    /// <summary>
    /// The parameter lives on the stack, so its address can be taken without pinning, and its four
    /// floats match the Vec4 type.
    /// </summary>
    private static unsafe void SetMaskUniform(Shader shader, int location, Vector4 value) =>
        RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);

    private static Shader RoundedFillShader()
    {
        if (!_haveMaskShader)
        {
            // A null vertex source makes raylib use its default vertex shader.
            _maskShader = RL.LoadShaderFromMemory(null, Brackwater.Engine.Raylib.Rendering.ShaderSources.MaskedSpriteFragment);
            _haveMaskShader = true;
            _maskLocations = (RL.GetShaderLocation(_maskShader, "maskX"), RL.GetShaderLocation(_maskShader, "maskU"), RL.GetShaderLocation(_maskShader, "maskY"), RL.GetShaderLocation(_maskShader, "maskV"));
        }

        return _maskShader;
    }

    /// <summary>
    /// Draws the filled sector as a fan of triangles from the rect's centre to its outline. The
    /// sign of the sweep gives the direction, negative being clockwise.
    /// </summary>
    private static void DrawRadial(Texture2D tex, Image image, UiRect rect, RlColor color, int screenHeight)
    {
        var (start, sweep) = image.RadialSweep();
        if (sweep == 0)
        {
            return;
        }

        // A quarter turn gives 0.25 * 96 = 24 steps, and even the smallest sweep gets two.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / MathF.Tau * RadialSteps));
        var c = rect.Center;
        float hw = rect.Width * 0.5f;
        float hh = rect.Height * 0.5f;
        // Sends out the quads queued so far, so they are drawn beneath this image before the draw
        // mode changes.
        Rlgl.DrawRenderBatchActive();
        // A new draw mode resets the batch's texture, so the texture is bound after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = EdgePoint(c, hw, hh, start);
        for (int i = 1; i <= steps; i++)
        {
            // Each angle is computed from the start instead of being added up, so rounding does
            // not accumulate and the last step lands on the end of the sweep.
            var next = EdgePoint(c, hw, hh, start + (sweep * i / steps));

            // Screen y runs down: a clockwise turn in y-up space is counter-clockwise there, which raylib draws.
            var a = sweep < 0 ? prev : next;
            var b = sweep < 0 ? next : prev;
            Vertex(c, rect, screenHeight);
            Vertex(b, rect, screenHeight);
            Vertex(a, rect, screenHeight);
            prev = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        // Flush so the next quad draw starts a fresh batch entry that keeps its own texture.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Follows a ray from the centre to where it leaves the box, taking the nearer of the vertical
    /// and horizontal sides. With half sizes 50 and 20, angle 0 reaches (50, 0) and 45 degrees
    /// reaches (20, 20). A direction almost parallel to a side gets a huge distance for it, so the
    /// other side wins and nothing divides by zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + (d * MathF.Min(tx, ty));
    }

    private static void Vertex(Vector2 p, UiRect rect, int screenHeight)
    {
        // The texture coordinate must be set first, because rlgl attaches the current one to the
        // vertex that follows. It maps the whole texture onto the whole rect, so a partial sweep
        // reveals the picture without stretching it. DrawImage has already turned away empty
        // rects, which would divide by zero here.
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, 1 - ((p.Y - rect.Y) / rect.Height));
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private static void DrawLabel(Label label, in UiDrawItem item, int screenHeight)
    {
        var text = label.Text;
        if (string.IsNullOrEmpty(text) || _fonts is null)
        {
            return;
        }

        var color = ToRl(label.DrawColor, item.GroupAlpha);
        if (color.A == 0)
        {
            return;
        }

        var place = label.Place(item, screenHeight);
        if (!place.Visible)
        {
            return;
        }

        // Two sizes are in play: advances are measured at the label's font size and then passed
        // through place.Advance, while glyphs are drawn at the placed pixel size.
        float size = label.ResolvedFontSize;
        float px = place.PixelSize;
        var font = _fonts.Get(label.Bold, px);
        // The shadow has 35 percent of the text's alpha, so it fades along with it: 255 gives 89.
        var shadow = new RlColor((byte)20, (byte)12, (byte)30, (byte)(color.A * 0.35f));
        var lines = label.Lines;
        // A negative count shows the whole text. Otherwise it limits indices into the full string,
        // so spaces count too.
        int visible = label.VisibleCharacters < 0 ? text.Length : label.VisibleCharacters;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Lines are taken to be in text order, so the first one starting past the limit ends
            // the drawing.
            if (line.Start >= visible)
            {
                break;
            }

            var start = place.LineStart(label, i);
            float x = start.X;
            float y = start.Y;
            // The last visible line may be cut short: with a limit of 8, a line starting at 6 with
            // length 5 ends at min(11, 8) = 8 and shows two characters.
            int end = Math.Min(line.Start + line.Length, visible);
            for (int k = line.Start; k < end; k++)
            {
                char c = text[k];
                // Spaces draw nothing but still move x forward below.
                if (c != ' ')
                {
                    if (label.DropShadow)
                    {
                        // Drawn before the glyph so it lies underneath, and lowered in proportion
                        // to the size: 3 pixels at size 50.
                        RL.DrawTextCodepoint(font, c, new Vector2(x, y + (px * 0.06f)), px, shadow);
                    }

                    RL.DrawTextCodepoint(font, c, new Vector2(x, y), px, color);
                }

                x += place.Advance(_fonts.Advance(c, size, label.Bold));
            }
        }
    }
}
