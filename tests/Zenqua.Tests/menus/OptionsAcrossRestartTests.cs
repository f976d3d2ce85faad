/*
 * Plays two games in a row on the same data folder and checks that the settings made in the first
 * are in force in the second. The first run changes them through clicks and handlers and is then
 * shut down, which writes them to the folder; the second run starts from that folder. The order
 * matters, because the second start finds only what the shutdown has saved.
 */
using Zenqua.App;
using Zenqua.Menus;
using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Tests.Menus;

public sealed class OptionsAcrossRestartTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so the first start finds no saved data.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-options-").FullName;
    /// <summary>
    /// A folder that cannot be deleted because of an I/O error does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    /// <summary>
    /// Read anew on each use, so after the second start it gives the data in place then.
    /// </summary>
    static Persistent Data => Persistent.Data;

    [Fact]
    public void Everything_set_on_the_options_screen_is_there_after_a_restart()
    {
        var first = HeadlessGame.Start(seed: 8, dataDirectory: folder);
        first.Step(2);
        var main = Main.Instance();
        main.OnSelectLanguage((int)LangID.Brasil);
        first.StepUntil(() => main.GetCurrentMenu() == Main.Menu.Main, 5);
        main.OnOptions();
        first.StepUntil(() => main.GetCurrentMenu() == Main.Menu.Options, 30);
        first.ClickCanvas(870, 1390); // sounds off
        first.ClickCanvas(210, 1390); // battery-safe mode
        first.ClickCanvas(870, 1060); // tiles without colour
        main.OnSelectTintColorMenu();
        first.StepUntil(() => main.GetCurrentMenu() == Main.Menu.TintColorMenu, 2);
        var swatches = main.GetMenu(Main.Menu.TintColorMenu)!.GetBehaviour<TintColorMenu>()!.scrollRect!.Content.Children;
        // Entry 70 of 72 is stored as 70 - 72 = -2, the value expected after the restart.
        first.PressButton((Button)swatches[70]); // the 2x drifting background
        main.OnPlayEasy();
        first.StepUntil(() => main.GetCurrentMenu() == Main.Menu.GameLevelSelection, 30);
        main.OnToggleFilter();
        Assert.True(Data.muteVolume && Data.batterySafeMode && Data.noColor && Data.filter);
        first.Scene.Shutdown(); // closing the window: the controller saves as it goes

        var second = HeadlessGame.Start(seed: 9, dataDirectory: folder);
        second.Step(2);
        Assert.True(Data.langSelected);
        Assert.Equal(LangID.Brasil, Data.lang);
        Assert.True(Data.muteVolume && Data.batterySafeMode && Data.noColor && Data.filter);
        Assert.Equal(-2, Data.BackgroundColorIndex);
        Assert.Equal(Main.Menu.Main, Main.Instance().GetCurrentMenu()); // no edition list once one is chosen
        second.Step(3);
        Assert.Empty(second.Audio.Played); // muted from the first frame on
        second.Scene.Shutdown();
    }
}
