using Raylib_cs;

namespace Melodune.Platform.Raylib;

/// <summary>
/// Draws, once and under the first frame's clear, every combination of texture format, filtering, blending and
/// depth state that the 3D and UI passes use. A software GL driver compiles a shader variant the first time it
/// meets a combination; without this they land in whichever later frame first shows one (the intro's loading
/// screen, the play field's first frame).
/// </summary>
internal static class PipelineWarmUp
{
    private const int Side = 64;

    public static void Draw(FontSet fonts, TextureCache textures, int width, int height)
    {
        var opaque = new RColor(200, 100, 50, 255);
        var translucent = new RColor(200, 100, 50, 128);
        // As the picture cache makes them: decoded pictures with mipmaps, pixels made in code without; each in a
        // power-of-two size and in another (the driver compiles those apart: song pictures are 320 across).
        Raylib_cs.Texture2D[] made =
        [
            Texture(Side, mipmaps: true, TextureFilter.Trilinear), Texture(Side - 4, mipmaps: true, TextureFilter.Trilinear),
            Texture(Side, mipmaps: false, TextureFilter.Bilinear), Texture(Side - 4, mipmaps: false, TextureFilter.Bilinear),
        ];
        var rect = new Rectangle(0, 0, Side, Side);
        foreach (bool masked in new[] { false, true })
        {
            if (masked) RL.BeginScissorMode(0, 0, width / 2, height / 2);
            foreach (var c in new[] { opaque, translucent })
            {
                RL.DrawRectangleRec(rect, c);
                RL.DrawRectangleRounded(rect, 0.3f, 10, c);
                RL.DrawCircleSector(new Vector2(Side / 2, Side / 2), Side / 2, -90, 90, 48, c);
                RL.DrawRectangleGradientV(0, 0, Side, Side, c, opaque);
                foreach (var t in made.Append(textures.Disc()))
                    RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0, c);
                Text(fonts, c);
            }
            if (masked) RL.EndScissorMode();
        }

        RL.BeginMode3D(new Camera3D(new Vector3(0, 5, -10), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.DisableBackfaceCulling();
        Triangle(opaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Triangle(translucent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.Additive);
        RL.DrawCube(Vector3.Zero, 1, 1, 1, translucent);
        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        RL.EndMode3D();
        // The 3D objects' labels come after the 3D pass.
        Text(fonts, translucent);
        Rlgl.DrawRenderBatchActive();
        foreach (var t in made) RL.UnloadTexture(t);
    }

    private static Raylib_cs.Texture2D Texture(int side, bool mipmaps, TextureFilter filter)
    {
        var image = RL.GenImageColor(side, side, RColor.White);
        if (mipmaps) RL.ImageMipmaps(ref image);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(texture, filter);
        return texture;
    }

    // Both faces at both atlas sizes, and the music glyphs' face.
    private static void Text(FontSet fonts, RColor c)
    {
        foreach (float size in new[] { 20f, 120f })
            foreach (bool bold in new[] { false, true })
                fonts.Draw("Ab\u266B", Vector2.Zero, size, bold, c);
    }

    private static void Triangle(RColor c)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(0, 0, 0);
        Rlgl.Vertex3f(1, 0, 0);
        Rlgl.Vertex3f(0, 1, 0);
        Rlgl.End();
    }
}
