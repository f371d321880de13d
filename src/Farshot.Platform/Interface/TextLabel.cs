namespace Farshot.Platform;

/// <summary>
/// A text label of the 2D toolkit. Its object's position is the text's anchor; <see cref="alignment"/> says
/// where the text sits around it. <see cref="fontSize"/> is the line height in local units, so it follows
/// the object's scale.
/// </summary>
public sealed class TextLabel : InterfaceRect
{
    public string text = "";
    public Color color = Color.White;

    /// <summary>Line height in the object's local units (interface units for an unscaled object).</summary>
    public float fontSize = 0.2f;

    public TextAlign alignment = TextAlign.MiddleCenter;

    internal override void AppendDrawItems(InterfaceDrawList list, in InterfaceLook look)
    {
        if (string.IsNullOrEmpty(text)) return;
        var height = fontSize * MathF.Abs(Transform.LossyScale.Y) * look.Scale;
        list.AddText(look.Place(WorldCenter), text, height, color * look.Tint, alignment);
    }
}
