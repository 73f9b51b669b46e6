using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextFitTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Canvas m_Canvas = UITest.Canvas();

    public void Dispose() => m_Host.Dispose();

    private Text Label(string value, Vector2 box, bool wrap)
    {
        var go = UITest.Box("Label", m_Canvas.Transform, Vector2.Zero, box);
        return go.AddComponent<Text>(t =>
        {
            t.FontSize = 40f;
            t.Wrap = wrap;
            t.ShrinkToFit = true;
            t.Value = value;
        });
    }

    // A label that fits keeps its size; one long word (a German button label, say) shrinks until it is no wider
    // than its box whether the label wraps or not, because a single word cannot be wrapped onto a second line.
    [Theory]
    [InlineData("Reset", true, false)]
    [InlineData("Zurücksetzen", true, true)]
    [InlineData("Zurücksetzen", false, true)]
    [InlineData("Zurück setzen", true, false)]
    public void A_label_shrinks_only_until_every_line_fits_its_box(string value, bool wrap, bool shrinks)
    {
        var label = Label(value, new Vector2(180f, 110f), wrap);

        // The second frame draws from the layout the first one fitted.
        m_Host.Step(2);

        Assert.Equal(shrinks, label.FittedSize < 40f);
        foreach (var word in value.Split(' '))
        {
            Assert.True(Fonts.Default.MeasureWidth(word, label.FittedSize) <= 180f, word + " is wider than its box at " + label.FittedSize);
        }
    }
}
