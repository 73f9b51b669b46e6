/*
 * Builds a scrolling grid with one cell per character. Build stretches a scroll view over the
 * given area, swaps the layout group on its content for a four-column grid and attaches Filler to
 * that same object. Filler then asks for the master data on each update until it is there, and
 * adds the cells under its own transform in a single pass.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.ServInject;

namespace Plinkora.Tools.Gallery;

/// <summary>The characters page of the gallery: every collectable character's code-drawn portrait and name.</summary>
public static class CharacterDemo
{
    public static void Build(RectTransform area)
    {
        var list = DefaultControls.CreateScrollView("Characters", area, Vector2.Zero, 0f);
        list.GameObject.RectTransform!.Stretch();
        var content = list.Content!.GameObject;
        // The stock scroll content stacks rows; this page lays its cells out as a grid instead.
        if (content.GetComponent<VerticalLayoutGroup>() is { } stack)
        {
            // The stack has to go before the grid is added, or two layout groups would place the
            // same children.
            EngineObject.DestroyImmediate(stack);
        }

        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(120f, 140f);
            g.Spacing = new Vector2(6f, 6f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 4;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = RectOffset.All(4f);
        });
        content.AddComponent<Filler>();
    }

    /// <summary>Fills the grid once the master tables have loaded (they load over a few frames at start).</summary>
    private sealed class Filler : Behaviour
    {
        private bool m_Done;

        protected override void Update()
        {
            if (m_Done)
            {
                return;
            }

            // A missing store, master or table gives null here, and the next update tries again. A
            // table that is present but empty counts as loaded and leaves the page blank.
            var rows = ServInjector.Resolve<IDataStore>()?.Master?.Get<CharacterMasterData>();
            if (rows is null)
            {
                return;
            }

            // Set before the loop, so a row that throws does not make the next update add the
            // earlier cells again.
            m_Done = true;
            foreach (var row in rows)
            {
                var cell = GameObject.CreateUI("Character" + row.Id, Transform);
                var icon = GameObject.CreateUI("Icon", cell.Transform);
                var irt = icon.RectTransform!;
                irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 1f);
                irt.Pivot = new Vector2(0.5f, 1f);
                // The 104 of icon and the 30 of name leave 6 units between them in the 140-high
                // cell.
                irt.SizeDelta = new Vector2(104f, 104f);
                var sprite = row.Icon is null ? null : Resources.Load<Sprite>(row.Icon);
                icon.AddComponent<Image>(i =>
                {
                    i.Sprite = sprite;
                    i.PreserveAspect = true;
                    i.RaycastTarget = false;
                });
                var name = DefaultControls.CreateText("Name", cell.Transform, row.Name ?? string.Empty, 20f);
                var nrt = name.RectTransform;
                nrt.AnchorMin = new Vector2(0f, 0f);
                nrt.AnchorMax = new Vector2(1f, 0f);
                nrt.Pivot = new Vector2(0.5f, 0f);
                nrt.SizeDelta = new Vector2(0f, 30f);
                name.ShrinkToFit = true;
            }
        }
    }
}
