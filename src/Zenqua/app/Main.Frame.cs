/*
 * Runs the controller's work for each frame and, about once a second, the slower checks for mail
 * and opened links. OnStep applies a changed screen size first, because StepBackground hands the
 * screen ratio to the background material. The notices are driven by countdown fields that other
 * methods set, HintBonusTime by RequestHint and ShareConfirmTime by the share tasks, and the steps
 * here run them down and hide the objects at zero. SlowUpdate acts according to the current
 * screen, and only the main menu opens a pending link.
 */
using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    // The notice text for 0–3 complete sets: 1, 2, 4 or 8 hint glyphs, built once.
    string[]? hintBonusTexts;

    public override void OnStep()
    {
        var device = S.Device;
        float dt = S.Clock.DeltaTime;

        // 1. Screen size.
        if (screenWidth != device.ScreenWidth || screenHeight != device.ScreenHeight) ComputeScreenResolution();

        // 2. Background colour.
        StepBackground(dt);

        // 3. Screen switch; the advertisement clock runs while the board screen is (the hint picker keeps it).
        Navigator.Step();
        if (Navigator.Current is Menu.Play or Menu.Magic) AdsTime += dt;

        // 4. Hint bonus notice.
        if (HintBonusTime > 0) StepHintBonus(dt);
        StepShareConfirmation(dt);

        // 5. Smoothed frame time.
        deltaTime += (dt - deltaTime) * 0.1f;
        slowUpdate += deltaTime;

        // 6. Once per second.
        if (slowUpdate >= 1)
        {
            // Subtracting 1 instead of clearing keeps the remainder, so the ticks don't fall
            // behind; a frame runs at most one. The field starts at 1, which makes the first frame
            // tick.
            slowUpdate -= 1;
            SlowUpdate();
        }
    }

    void StepBackground(float dt)
    {
        int i = Persistent.Data.BackgroundColorIndex;
        int n = BackgroundColorsList.Length;
        if (n == 0) return;
        if (i < 0)
        {
            // The size of a negative index is the speed: −1 gives 0.05 per second, a new target
            // every 20 s, and −5 gives 0.25, every 4 s.
            float d = -i * 0.05f * dt;
            multiColorTime += d;
            if (multiColorTime >= 1)
            {
                multiColorTime -= 1;
                currentMultiColor = RandomListColor();
            }
            // Blending from the present colour by a small share slows down near the target, so a
            // change of target causes no jump.
            BackgroundColor = Color4.Lerp(BackgroundColor, currentMultiColor, d);
        }
        else
        {
            // The remainder keeps a saved index beyond the palette within it.
            BackgroundColor = BackgroundColorsList[i % n];
        }

        if (BackgroundMaterials.Length > 0)
            BackgroundMaterials[0].T = new Vector4(BackgroundColor.R, BackgroundColor.G, BackgroundColor.B, screenRatio);
    }

    /// <summary>The confirmation of a share stays for its time and fades out over the last part of it.</summary>
    void StepShareConfirmation(float dt)
    {
        if (ShareConfirmTime > 0) ShareConfirmTime = MathF.Max(0, ShareConfirmTime - dt);
        bool shown = ShareConfirmTime > 0;
        if (ShareConfirmation == null) return;
        // Runs on the frame the time reaches zero too, which is what hides the object.
        if (ShareConfirmation.ActiveSelf != shown) ShareConfirmation.SetActive(shown);
        if (!shown) return;
        // Of the 1.5 s a share sets, 1.1 s are at full strength; with 0.2 s left, a is 0.5 and the
        // image's alpha 0.44.
        float a = Math.Clamp(ShareConfirmTime / 0.4f, 0f, 1f);
        ShareConfirmation.Color = ShareConfirmation.Color with { A = 0.88f * a };
        if (ShareConfirmationText != null) ShareConfirmationText.Color = new Color4(1f, 1f, 1f, a);
    }

    void StepHintBonus(float dt)
    {
        // Half speed makes the starting value of 1 last two seconds.
        HintBonusTime -= 0.5f * dt;
        if (HintBonusNotificationText != null)
        {
            hintBonusTexts ??= BuildHintBonusTexts();
            HintBonusNotificationText.Text = hintBonusTexts[Series.CompleteSetCount(Persistent.Data)];
            float t = HintBonusTime;
            // The text grows as it fades: at t = 0.25 it has three quarters of its size and a
            // quarter of its colour.
            HintBonusNotificationText.LocalScale = (1 - t) * Vector3.One;
            HintBonusNotificationText.Color = new Color4(t, t, t, t);
        }
        HintBonusNotification?.SetActive(HintBonusTime > 0);
    }

    static string[] BuildHintBonusTexts()
    {
        var texts = new string[4];
        texts[0] = Localization.GetText(Localization.TextID.HintIcon);
        // Doubling the text mirrors the count << k of RequestHint, so three complete sets show 8
        // glyphs.
        for (int k = 1; k < 4; k++) texts[k] = texts[k - 1] + texts[k - 1];
        return texts;
    }

    void SlowUpdate()
    {
        switch (Navigator.Current)
        {
            case Menu.PlayConfig or Menu.GameMode or Menu.Credits or Menu.Options or Menu.GameLevelSelection or Menu.GameNews
                or Menu.LocalizationMenu or Menu.TintColorMenu or Menu.WriteMessage or Menu.Achievements or Menu.Social
                or Menu.Stats or Menu.Leaderboards:
                CheckForMails();
                return;
            case Menu.Main:
                CheckForMails();
                if (deeplinkIndex != -1)
                {
                    // The mode has to be set before OnClickCustomGames, which looks up the current
                    // series from State.
                    State.Mode = Mode.Message;
                    Navigator.Request(Menu.MessageMenu);
                    OnClickCustomGames(deeplinkIndex);
                    // Clearing the index keeps the next tick from opening the same message again.
                    deeplinkIndex = -1;
                }
                return;
        }
    }

    public void CheckForAds()
    {
        if (Persistent.Data.NoAds == Persistent.AdsValue && AdsTime >= TimeToLaunchAds) AdsTime = 0;
    }

    public void OnShowAds() => AdsTime = 0;

    /// <summary>Records the index of a message received through a link; the one-second tick opens it from the main menu.</summary>
    public void SetDeeplinkIndex(int index) => deeplinkIndex = index;
}
