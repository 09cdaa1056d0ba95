using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Camera;

/// <summary>
/// Keeps a parallax layer's tiles (its direct children, laid out <see cref="tileWidth"/> apart)
/// in a row around the main camera: a tile that has drifted more than half the row's length away
/// jumps to the other end. Layers slide against the camera for as long as it travels, so without
/// this a band would run out on a level wider than the band. Only x is wrapped; the layer and its
/// tiles are expected unrotated and unscaled.
/// </summary>
public sealed class ParallaxTiling : Component
{
    /// <summary>Distance between neighbouring tiles, world units (one period of the band's picture).</summary>
    public float tileWidth = 20f;

    protected override void OnLateFrame()
    {
        var cam = RenderCamera.Main(Engine)?.SceneObject;
        if (cam == null || tileWidth <= 0) return;
        var tiles = SceneObject.Children;
        int n = tiles.Count;
        if (n < 2) return;
        float row = n * tileWidth, half = row * 0.5f, camX = cam.Position.X;
        for (int i = 0; i < n; i++)
        {
            var tile = tiles[i];
            float dx = tile.Position.X - camX;
            if (dx > half) Shift(tile, -row * MathF.Ceiling((dx - half) / row));
            else if (dx < -half) Shift(tile, row * MathF.Ceiling((-half - dx) / row));
        }
    }

    private static void Shift(SceneObject tile, float by)
    {
        var p = tile.LocalPosition;
        p.X += by;
        tile.LocalPosition = p;
    }
}
