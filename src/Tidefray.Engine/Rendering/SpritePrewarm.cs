namespace Tidefray.Engine;

/// <summary>
/// Tells the renderer which pictures a part of the scene will show before it shows them, so that a renderer that
/// rasterises pictures can do it in the background instead of in the frame that first draws them (a stage's new
/// scenery would otherwise cost that frame a tenth of a second).
/// </summary>
public static class SpritePrewarm
{
    /// <summary>
    /// Hints every sprite renderer under <paramref name="root"/>, active or not, at the size it would be drawn now
    /// through the main camera. Returns how many were hinted.
    /// </summary>
    public static int Subtree(GameObject? root) => Subtree(root, includeInactive: true);

    private static int Subtree(GameObject? root, bool includeInactive)
    {
        var host = GameHost.Current;
        var cam = Camera.Main;
        if (root is null || root.IsDestroyed || host is null || cam is null) return 0;
        var context = new RenderContext(host.Renderer);
        context.SetCamera(cam, host.Renderer.Width, host.Renderer.Height);
        int n = 0;
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive))
        {
            if (r.Sprite?.Picture is null) continue;
            var map = r.UvToLocal() * context.ObjectToScreen(r.Transform.LocalToWorldMatrix);
            host.Renderer.Prewarm(r.Sprite, map);
            n++;
        }
        return n;
    }
}
