namespace TumbleRun.Platform;

/// <summary>
/// Tweens of the drawn things, in the shape the tween package takes (a target, a getter and a
/// setter): <c>this.TweenFieldOfView(cam, 45f, 0.3f)</c>, <c>this.TweenColor(bg, onColor, 0.3f)</c>.
/// </summary>
public static class RenderTweens
{
    public static Tween TweenFieldOfView(this Component owner, Camera camera, float to, float duration) =>
        owner.TweenFloat(camera, () => camera.FieldOfView, v => camera.FieldOfView = v, to, duration);

    public static Tween TweenColor(this Component owner, Graphic graphic, Color to, float duration) =>
        owner.TweenColor(graphic, graphic.GetColor, graphic.SetColor, to, duration);

    public static Tween TweenColor(this Component owner, SpriteRenderer sprite, Color to, float duration) =>
        owner.TweenColor(sprite, sprite.GetColor, sprite.SetColor, to, duration);

    public static Tween TweenColor(this Component owner, TextMesh text, Color to, float duration) =>
        owner.TweenColor(text, text.GetColor, text.SetColor, to, duration);

    /// <summary>A named colour property of a material ("_Color" is the main colour).</summary>
    public static Tween TweenColor(this Component owner, Material material, string property, Color to, float duration) =>
        owner.TweenColor(material, () => material.GetColor(property), c => material.SetColor(property, c), to, duration);

    /// <summary>The alpha of a graphic, leaving its red, green and blue.</summary>
    public static Tween TweenAlpha(this Component owner, Graphic graphic, float to, float duration) =>
        owner.TweenFloat(graphic, () => graphic.Alpha, a => graphic.Alpha = a, to, duration);
}
