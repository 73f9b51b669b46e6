using Engine.UI;

namespace App.Panels;

/// <summary>A graphic that draws nothing yet takes part in hit-testing: a touch blocker the size of its rectangle.</summary>
public class FillPolygon : Graphic
{
    public override void Draw(UIDrawContext context)
    {
    }
}
