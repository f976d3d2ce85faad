using System.Numerics;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Toolkit;

/// <summary>
/// Shows where a list is and that it goes on: a slim bar at the view's right edge whose thumb tells the
/// visible share and position, and a chevron on a dark pill at each edge beyond which more entries follow,
/// so a row cut by the edge never reads as the list's end.
/// </summary>
public sealed class ScrollIndicator : Behaviour
{
    const float BarWidth = 10f, BarInset = 6f, MinThumb = 60f;
    static readonly Color4 TrackColour = new(1f, 1f, 1f, 0.10f);
    static readonly Color4 ThumbColour = new(1f, 1f, 1f, 0.55f);
    static readonly Color4 CuePlate = new(0.05f, 0.07f, 0.12f, 0.7f);

    ScrollView view = null!;
    Image track = null!, thumb = null!;

    /// <summary>The cue at the top edge (more above) and at the bottom edge (more below).</summary>
    public SceneObject AboveCue { get; private set; } = null!;
    public SceneObject BelowCue { get; private set; } = null!;
    public Image Thumb => thumb;

    public override int StepOrder => StepOrders.Screen + 20;

    /// <summary>Puts an indicator on a list; its parts are drawn over the view, as siblings after it.</summary>
    public static ScrollIndicator On(ScrollView view)
    {
        var indicator = new ScrollIndicator { view = view };
        var parent = view.Parent ?? throw new InvalidOperationException("A list needs a screen to sit on.");
        var holder = parent.Add(new SceneObject(view.Name + "Indicator"));
        indicator.track = holder.Add(new Image("Track") { Color = TrackColour });
        indicator.thumb = holder.Add(new Image("Thumb") { Color = ThumbColour });
        indicator.AboveCue = Cue(holder, "MoreAbove", HoverLabels.MoreAboveGlyph);
        indicator.BelowCue = Cue(holder, "MoreBelow", HoverLabels.MoreBelowGlyph);
        holder.AddBehaviour(indicator);
        return indicator;
    }

    static SceneObject Cue(SceneObject holder, string name, string glyph)
    {
        var plate = holder.Add(new Image(name) { Size = new Vector2(150, 64), Sprite = Controls.Wide, Color = CuePlate });
        plate.Add(new Label("Glyph") { Size = new Vector2(150, 64), FontSize = 40, Text = glyph });
        return plate;
    }

    public override void OnStep() => Layout();

    /// <summary>Places the bar, the thumb and the cues for the view's current content and offset.</summary>
    public void Layout()
    {
        var centre = view.LocalPosition;
        float h = view.Size.Y, top = centre.Y - h / 2, bottom = centre.Y + h / 2;
        float max = view.MaxOffset;
        bool scrolls = max > 0.5f;
        float x = centre.X + view.Size.X / 2 - BarInset - BarWidth / 2;
        track.SetActive(scrolls);
        thumb.SetActive(scrolls);
        AboveCue.SetActive(scrolls && view.Offset > 0.5f);
        BelowCue.SetActive(scrolls && view.Offset < max - 0.5f);
        if (!scrolls) return;
        track.LocalPosition = new Vector3(x, centre.Y, 0);
        track.Size = new Vector2(BarWidth, h);
        float thumbHeight = MathF.Max(MinThumb, h * h / view.ContentHeight);
        float along = Math.Clamp(view.Offset / max, 0f, 1f);
        thumb.Size = new Vector2(BarWidth, thumbHeight);
        thumb.LocalPosition = new Vector3(x, top + thumbHeight / 2 + (h - thumbHeight) * along, 0);
        AboveCue.LocalPosition = new Vector3(centre.X, top + 32, 0);
        BelowCue.LocalPosition = new Vector3(centre.X, bottom - 32, 0);
    }
}
