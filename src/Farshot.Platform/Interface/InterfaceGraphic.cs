namespace Farshot.Platform;

/// <summary>A coloured or textured rectangle of the interface space.</summary>
public abstract class InterfaceGraphic : InterfaceRect
{
    public Color color = Color.White;

    /// <summary>Picture stretched over the rectangle and tinted by <see cref="color"/>; none draws a flat colour.</summary>
    public Texture? texture;

    /// <summary>Takes pointer presses (a panel that must keep clicks from the game behind it).</summary>
    public bool raycastTarget;

    /// <summary>Sizes the rectangle to its picture's pixels as they would show at the 1280×720 design resolution.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        size = new System.Numerics.Vector2(texture.Width, texture.Height) / InterfaceSystem.ReferencePixelsPerUnit;
    }

    internal override bool IsPointerTarget => raycastTarget;
    internal override bool PassesDragsToScrollView => true;

    protected virtual float Fill => 1f;

    internal override void AppendDrawItems(InterfaceDrawList list, in InterfaceLook look) =>
        list.AddQuad(look.Place(WorldCenter), WorldSize * look.Scale, WorldRotationDegrees, color * look.Tint, texture, Fill);
}

/// <summary>A sprite of the 2D toolkit: a picture or a flat colour whose colour the game sets.</summary>
public sealed class Sprite : InterfaceGraphic
{
}

/// <summary>An interface image; <see cref="fillAmount"/> shows only its left part (progress bars).</summary>
public sealed class UiImage : InterfaceGraphic
{
    private float fill = 1f;

    /// <summary>Share of the width shown, from the left edge: 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected override float Fill => fill;
}
