using Kelva.Engine;

namespace Kelva.Game.UI.Effects;

/// <summary>
/// Plays a sprite sheet on the renderer's own material from the game clock: frames run left to right along the
/// top row, then down the rows, and start over after the last.
/// </summary>
[TemplateComponent]
public class ZorqEffectSheetAnimation : Behaviour
{
    public int uvAnimationTileX = 2;
    public int uvAnimationTileY = 4;
    public float framesPerSecond = 10f;
    public Renderer? compRenderer;

    protected override void OnEnable() => compRenderer = GetComponent<Renderer>();

    protected override void Update()
    {
        if (compRenderer is null) return;
        int columns = uvAnimationTileX, rows = uvAnimationTileY;
        // a sheet without tiles has no frame to show
        if (columns <= 0 || rows <= 0) return;
        var size = new Vector2(1f / columns, 1f / rows);
        var index = (int)(Time.time * framesPerSecond) % (columns * rows);
        if (index < 0) index += columns * rows;
        int column = index % columns, row = index / columns;
        var material = compRenderer.material;
        material.SetTextureOffset("_MainTex", new Vector2(size.X * column, 1f - size.Y - size.Y * row));
        material.SetTextureScale("_MainTex", size);
    }
}
