namespace BrickVolley.Engine;

/// <summary>Text centred on its object in the world (the numbers on bricks).</summary>
public class Text3D : Renderable
{
    public string Text = "";

    /// <summary>Height of a line of text in world units, before the object's scale.</summary>
    public float Size = 0.5f;

    public Color Color = Color.White;

    public bool Bold = true;

    /// <summary>Shows a number without allocating for 0 to 4095.</summary>
    public void SetNumber(int value) => Text = NumberText.Of(value);
}
