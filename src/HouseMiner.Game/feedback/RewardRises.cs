using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// The confirmation of a reward where the player looks: its amount ("+25K", "+3 gems") rises from the
/// button that paid it and fades, over the panels, also after the panel has closed. A few texts take
/// turns, so quick rewards each show.
/// </summary>
public sealed class RewardRises : Component
{
    public const float Seconds = 1.2f;
    public const float Rise = 70;
    private const float TextWidth = 300, TextHeight = 44;

    private readonly List<(Label Text, RectLayout Place)> texts = new();
    private readonly List<float> ages = new();
    private readonly List<Vector2> starts = new();
    private int next;

    public static RewardRises Build(Scene scene, SceneObject canvas, int count = 4)
    {
        var layer = Stretch(scene, canvas, "RewardRises");
        var rises = layer.AddComponent<RewardRises>();
        for (var i = 0; i < count; i++)
        {
            var label = TextNode(scene, layer, "Rise" + i, 0, 0, TextWidth, TextHeight, "", 30, TextAlign.Center, Palette.Gold, outline: true);
            label.Owner.SetActive(false);
            rises.texts.Add((label, label.Owner.GetComponent<RectLayout>()!));
            rises.ages.Add(0);
            rises.starts.Add(Vector2.Zero);
        }
        return rises;
    }

    /// <summary>The texts rising now, for tests and for the picture.</summary>
    public IEnumerable<Label> Showing => texts.Where(t => t.Text.Owner.ActiveSelf).Select(t => t.Text);

    /// <summary>Shows <paramref name="text"/> rising from the middle of <paramref name="from"/>.</summary>
    public void Show(Button from, string text, Rgba color, float size = 30)
    {
        var rect = from.Owner.GetComponent<RectLayout>()?.Rect ?? default;
        var origin = Owner.GetComponent<RectLayout>()?.Rect ?? default;
        var i = next;
        next = (next + 1) % texts.Count;
        var (label, place) = texts[i];
        label.Text = text;
        label.Color = color;
        label.FontSize = size;
        ages[i] = 0;
        starts[i] = new Vector2(rect.Center.X - origin.X - TextWidth / 2, rect.Y - origin.Y - TextHeight / 2);
        Move(i);
        // Drawn over everything before it, so the newest is on top.
        label.Owner.SetSiblingIndex(int.MaxValue);
        label.Owner.SetActive(true);
    }

    protected override void OnFrame(float dt)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            if (!texts[i].Text.Owner.ActiveSelf) continue;
            ages[i] += dt;
            if (ages[i] >= Seconds) texts[i].Text.Owner.SetActive(false);
            else Move(i);
        }
    }

    private void Move(int i)
    {
        var t = ages[i] / Seconds;
        var (label, place) = texts[i];
        var eased = 1 - (1 - t) * (1 - t);
        place.Place(TopLeft, starts[i].X, starts[i].Y - Rise * eased, TextWidth, TextHeight);
        var color = label.Color;
        label.Color = color with { A = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f };
    }
}
