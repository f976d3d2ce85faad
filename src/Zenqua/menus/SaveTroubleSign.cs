using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Menus;

/// <summary>
/// A small pictogram on the main menu, a warning sign over a disk, shown while saves fail: the progress of the
/// session lives only in memory until a save reaches the disk again. The log says why, once per kind of failure.
/// </summary>
public sealed class SaveTroubleSign : Behaviour
{
    public const string Glyphs = "\uF071 \uF0C7";

    public Label? Sign;
    bool shown = true;

    public override void OnActivate() => Show(Persistent.IsSaveFailing);

    public override void OnStep() => Show(Persistent.IsSaveFailing);

    void Show(bool failing)
    {
        if (Sign == null || failing == shown) return;
        shown = failing;
        Sign.SetActive(failing);
    }
}
