namespace Quillmere.Platform;

/// <summary>Turns pointer events, in stage units, into clicks on the topmost button.</summary>
public sealed class Mouse(Scene scene)
{
    private float _x = float.NaN;
    private float _y = float.NaN;

    public Button? Hovered => scene.ShownComponents()
        .FindLast(each => each is Backdrop || (each is Button && each.Owner.Bounds.Contains(_x, _y))) as Button;

    /// <summary>The button on which the pointer went down, until it comes up.</summary>
    public Button? Pressed { get; private set; }

    public void MoveTo(float x, float y) => (_x, _y) = (x, y);

    public void Press() => Pressed = Hovered;

    public void Release()
    {
        var pressed = Pressed;
        Pressed = null;
        if (pressed == Hovered)
        {
            pressed?.Click();
        }
    }
}
