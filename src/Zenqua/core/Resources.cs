using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Core;

/// <summary>Shared assets of the scene (sprites, colours) and the game's fixed tables.</summary>
public sealed partial class Resources : Behaviour
{
    /// <summary>One tile sprite per value 0–7.</summary>
    public SpriteAsset[] Sprites = [];
    /// <summary>The neutral tile of colour-less mode.</summary>
    public SpriteAsset? NoColor;
    /// <summary>0: corner not matched, 1: matched.</summary>
    public Color4[] IndicatorColors = [Color4.White, Color4.White];
    public Color4[] LinksColors = [Color4.White, Color4.White];
    /// <summary>0: level unsolved, 1: solved.</summary>
    public Color4[] MessageColors = [Color4.White, Color4.White];
    /// <summary>0: colour of a menu panel as the screen appears, 1: the colour it fades to.</summary>
    public Color4[] PanelColors = [Color4.Clear, Color4.White];
    /// <summary>Entry 0 the unknown mark, entry v + 1 the value v.</summary>
    public SpriteAsset[] HintSprites = [];
    public SpriteAsset[] HintSpritesNoColor = [];

    public override int StepOrder => StepOrders.Controller;
    public static Resources Instance() => SceneSingleton<Resources>.Get();

    public SpriteAsset HintSpritesG(int index) => Persistent.Data.noColor ? HintSpritesNoColor[index] : HintSprites[index];
}
