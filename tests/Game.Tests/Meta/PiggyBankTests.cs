/*
 * Follows a plank skin from locked to worn. An advance to the next level gives the piggy bank one
 * turn, and a full bank releases its skin for a video, either at once by the use-now button or
 * later in the skin panel. A watched video moves the skin from the ad-locked list to the owned
 * one. The tests play this through the rig's buttons and compare the screens, the racer's planks
 * and the stored lists after each step.
 */
using PlankRacers.Engine;

namespace PlankRacers.Game.Tests.Meta;

[Collection("Game")]
public sealed class PiggyBankTests
{
    /// <summary>
    /// A missing panel counts as not shown, and so does an active one under an inactive parent.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>
    /// Fails when the button refuses the press, so a hidden or disabled button cannot pass for a
    /// press without effect.
    /// </summary>
    private static void Press(MetaRig rig, SceneObject? holder)
    {
        Assert.True(holder!.Get<Button>()!.Press(), $"{holder.Name} could not be pressed");
        rig.Host.Step();
    }

    [Fact]
    public void AFreshInstallOwnsAndWearsTheFirstSkinAndItsFirstTurnFillsTowardsTheSecond()
    {
        using var rig = new MetaRig();
        Assert.Same(rig.Skins[0], rig.Player.PlatData);
        // No level has been finished yet, so there is no turn to give.
        Assert.False(PlatformPiggy.CanOpen());
        Assert.False(Shown(rig.Screens.PlatformPiggyPanel));
        PlatformSelection.InitPurchasedList();
        Assert.Equal(new[] { 0 }, PlatformSelection.PurchasedIndexes);
        Assert.Empty(PlatformSelection.ADLockedIndexes);

        rig.Screens.OpenPlatformSelection(true);
        rig.Host.Step();
        var panel = rig.SkinPanel;
        Assert.Same(panel.Items[0], panel.CurrentSelected);
        // Skins that are neither owned nor released for a video cannot be pressed and show the
        // lock in place of their icon.
        Assert.Equal(new[] { true, false, false }, panel.Items.Select(b => b.button!.Interactable));
        Assert.Equal(new[] { rig.Skins[0].Icon, MetaRig.Lock, MetaRig.Lock }, panel.Items.Select(b => b.Img!.Sprite));
        Assert.All(panel.Items, b => Assert.False(b.ADIcon!.ActiveSelf));
        Assert.Same(rig.Skins[0].PlatformMat, CharacterRenderPack.Instance!.Platforms[0].Material);

        // "PlatPiggy" absent reads 1: the first turn fills towards the second skin.
        rig.Advance();
        Assert.True(Shown(rig.Screens.PlatformPiggyPanel));
        Assert.Equal(1, rig.Piggy.PlatformIndex);
        Assert.Same(rig.Skins[1].PlatformMat, PlatformRenderPack.Instance!.RenderTarget!.Material);
        Assert.DoesNotContain(rig.Log.Captured, l => l.Level == LogLevel.Error);
    }

    // One level advance a turn. "full" marks the turn that fills the bank; a full bank's skin is left for a video.
    [Theory]
    [InlineData(new[] { 0, 3, 8 }, "33% 67% 100%full 20% 40% 60% 80% 100%full")]
    // Twelve additions of 1/12 in 32-bit floats stay just under 1: the thirteenth fills the bank (shown as 100%).
    [InlineData(new[] { 0, 12 }, "8% 17% 25% 33% 42% 50% 58% 67% 75% 83% 92% 100% 100%full")]
    public void EachLevelAdvanceFillsTheBankOneTurnInThirtyTwoBitFloatsStoredAsItOpens(int[] targetLevel, string turns)
    {
        using var rig = new MetaRig(targetLevel, level: 1);
        var seen = new List<string>();
        // Skin 0 is owned from the start, so the bank begins with skin 1.
        int skin = 1;
        foreach (var _ in turns.Split(' '))
        {
            rig.Advance();
            Assert.True(Shown(rig.Screens.PlatformPiggyPanel), $"no piggy bank after {seen.Count} turns");
            var bank = rig.Piggy;
            Assert.Equal(skin, bank.PlatformIndex);
            // Stored as the panel opens, before the bar has moved.
            var stored = rig.Stored();
            // The turn is used up as the panel opens, so quitting during the fill neither loses it
            // nor grants it again.
            Assert.False(stored.Has(PlatformPiggy.HasPiggy));
            // Progress is the value before this turn and IncreaseRate what the turn adds. On the
            // second of three turns the store holds 1/3 + 1/3 and the bar ends at 67%. A full bank
            // stores 0 and, on the next line, the index of the following skin.
            Assert.Equal(bank.IsFull ? 0f : bank.Progress + bank.IncreaseRate, stored.GetFloat(PlatformPiggy.CurrentPlatProgress));
            Assert.Equal(bank.IsFull ? skin + 1 : skin, stored.GetInt(PlatformPiggy.CurrentPlatIndex, 1));
            rig.Fill();
            // The use-now button shows on a full bank alone, so it serves as the mark for "full".
            seen.Add(bank.Percentage_txt!.Value + (Shown(bank.UseNowBtn) ? "full" : ""));
            Press(rig, bank.ContinueBtn);
            // The bank was fetched before the press and still tells whether this turn filled it,
            // though its panel is closed.
            if (bank.IsFull) skin++;
        }
        Assert.Equal(turns, string.Join(' ', seen));
        // Every skin has been through the bank: it no longer opens.
        rig.Advance();
        Assert.False(Shown(rig.Screens.PlatformPiggyPanel));
        // Each full bank was left with Continue, so all skins but the first wait for a video, in
        // the order they were filled.
        Assert.Equal(Enumerable.Range(1, targetLevel.Length - 1), rig.StoredList(PlatformSelection.ADLockedPlatformsKey));
    }

    [Fact]
    public void ARestartGrantsNoTurnAndASkipByVideoDoes()
    {
        // Four turns add a quarter each, which a float holds exactly, so the stored progress can
        // be compared without a tolerance.
        using var rig = new MetaRig(new[] { 0, 4 }, level: 1, videoReady: true);
        rig.Advance();
        Press(rig, rig.Piggy.ContinueBtn);
        Assert.Equal(0.25f, rig.Stored().GetFloat(PlatformPiggy.CurrentPlatProgress));

        // A restart loads the level anew without finishing it: the bank stays shut and the stored
        // quarter is unchanged.
        rig.Restart();
        Assert.False(Shown(rig.Screens.PlatformPiggyPanel));
        Assert.Equal(0.25f, rig.Stored().GetFloat(PlatformPiggy.CurrentPlatProgress));

        // The skip offered on the death screen, its video watched to the end: the next level opens the bank.
        var before = rig.Screens;
        rig.Screens.Skip();
        rig.WatchTheVideo();
        rig.Host.Step();
        Assert.NotSame(before, rig.Screens);
        // Level 1, one advance and one skip make 3. The skip counts as an advance, so the bank
        // gets its second quarter.
        Assert.Equal(3, rig.Core.CurrentLevel);
        Assert.True(Shown(rig.Screens.PlatformPiggyPanel));
        Assert.Equal(0.5f, rig.Stored().GetFloat(PlatformPiggy.CurrentPlatProgress));
    }

    [Fact]
    public void AFullBanksSkinWaitsForAVideoInTheSkinPanelAndOnceWatchedIsOwnedThenWornByATap()
    {
        // Gaps of one level, so a single turn fills the bank.
        using var rig = new MetaRig(new[] { 0, 1, 2 }, videoReady: true);
        rig.Advance();
        var bank = rig.Piggy;
        // Neither button before the bar has filled.
        Assert.True(bank.IsFull);
        Assert.False(Shown(bank.UseNowBtn) || Shown(bank.ContinueBtn));
        // Half the fill time: the bank counts as full from its opening, but the buttons wait for
        // the bar.
        rig.Host.StepSeconds(MetaRig.FillTime * 0.5f);
        Assert.False(Shown(bank.UseNowBtn) || Shown(bank.ContinueBtn));
        rig.Fill();
        Assert.True(Shown(bank.UseNowBtn) && Shown(bank.ContinueBtn));
        Press(rig, bank.ContinueBtn);
        Assert.False(Shown(rig.Screens.PlatformPiggyPanel));
        Assert.Equal(new[] { 1 }, rig.StoredList(PlatformSelection.ADLockedPlatformsKey));
        Assert.Equal(new[] { 0 }, rig.StoredList(PlatformSelection.PurchasedKeys));

        rig.Screens.OpenPlatformSelection(true);
        rig.Host.Step();
        var panel = rig.SkinPanel;
        var released = panel.Items[1];
        Assert.True(released.ADIcon!.ActiveSelf);
        Assert.True(released.button!.IsInteractable());
        Assert.Same(rig.Skins[1].Icon, released.Img!.Sprite);
        Assert.False(panel.Items[2].button!.Interactable);

        // The first tap on a released skin plays the video and gives ownership; putting the skin
        // on takes another tap.
        Assert.True(released.button.Press());
        rig.WatchTheVideo();
        Assert.Equal(new[] { 0, 1 }, rig.StoredList(PlatformSelection.PurchasedKeys));
        Assert.Empty(rig.StoredList(PlatformSelection.ADLockedPlatformsKey));
        Assert.False(released.ADIcon.ActiveSelf);
        // Owned, not worn.
        Assert.Same(panel.Items[0], panel.CurrentSelected);
        Assert.Equal(0, rig.Stored().GetInt(PlatformSelection.CurrentItemKey));

        // The skin is owned now, so this tap starts no video and wears it at once.
        Assert.True(released.button.Press());
        Assert.False(rig.Ads.Overlay.IsShowing);
        Assert.Same(released, panel.CurrentSelected);
        Assert.Equal((MetaRig.Selected, MetaRig.Deselected), (released.Border!.Sprite, panel.Items[0].Border!.Sprite));
        Assert.Equal(1, rig.Stored().GetInt(PlatformSelection.CurrentItemKey));
        Assert.Same(rig.Skins[1].PlatformMat, CharacterRenderPack.Instance!.Platforms[0].Material);
        panel.ClosePanel();
        Assert.Same(rig.Skins[1], rig.Player.PlatData);
        Assert.False(Shown(rig.Screens.PlatformPanel));
    }

    [Fact]
    public void WithNoVideoNeitherTheBankNorTheSkinPanelGivesAwayTheSkin()
    {
        // Skin 2 is stored as released before the start, so the panel has a marked button apart
        // from the skin the bank releases in this test.
        using var rig = new MetaRig(new[] { 0, 1, 2 }, stored: p => StoredIntList.Write(p, PlatformSelection.ADLockedPlatformsKey, new[] { 2 }));
        rig.Advance();
        rig.Fill();
        var bank = rig.Piggy;
        Press(rig, bank.UseNowBtn);
        Assert.False(rig.Ads.Overlay.IsShowing);
        // Both buttons remain, so a player without a video can still leave by Continue.
        Assert.True(Shown(bank.UseNowBtn) && Shown(bank.ContinueBtn));
        Press(rig, bank.ContinueBtn);

        rig.Screens.OpenPlatformSelection(true);
        rig.Host.Step();
        var marked = rig.SkinPanel.Items[2];
        Assert.True(marked.button!.Press());
        rig.Host.StepSeconds(1f);
        Assert.True(marked.ADIcon!.ActiveSelf);
        Assert.Same(rig.SkinPanel.Items[0], rig.SkinPanel.CurrentSelected);
        Assert.Equal(new[] { 0 }, rig.StoredList(PlatformSelection.PurchasedKeys));
        // The bank's skin 1 is appended to the stored 2; the list is not sorted.
        Assert.Equal(new[] { 2, 1 }, rig.StoredList(PlatformSelection.ADLockedPlatformsKey));
        Assert.Same(rig.Skins[0], rig.Player.PlatData);
    }

    [Fact]
    public void UseNowWithAWatchedVideoOwnsTheSkinAndTheRacersPlanksWearItAtOnce()
    {
        // KeySuffix goes in front of the key in spite of its name. Upgrade level 2 gives the racer
        // two planks at the start.
        using var rig = new MetaRig(new[] { 0, 1, 2 }, videoReady: true, stored: p => p.SetInt(UpgradeTab.KeySuffix + "Planks", 2));
        rig.Advance();
        rig.Fill();
        // Assert.All passes on an empty list, so the check of the planks' material below means
        // something only with planks on the stack.
        Assert.Equal(2, rig.Player.StackCount);
        Press(rig, rig.Piggy.UseNowBtn);
        rig.WatchTheVideo();

        Assert.False(Shown(rig.Screens.PlatformPiggyPanel));
        Assert.Equal(new[] { 0, 1 }, rig.StoredList(PlatformSelection.PurchasedKeys));
        Assert.Empty(rig.StoredList(PlatformSelection.ADLockedPlatformsKey));
        Assert.Equal(1, rig.Stored().GetInt(PlatformSelection.CurrentItemKey));
        Assert.Same(rig.Skins[1], rig.Player.PlatData);
        // The planks already on the racer change their material, not just those handed out later.
        Assert.All(rig.Player.Platforms, p => Assert.Same(rig.Skins[1].PlatformMat, p.PlatformMesh!.Material));
        // The next level starts the racer on planks of the new skin.
        rig.Advance();
        Assert.Same(rig.Skins[1], rig.Player.PlatData);
        Assert.Equal(2, rig.Player.StackCount);
        Assert.All(rig.Player.Platforms, p => Assert.Same(rig.Skins[1].PlatformMesh, p.PlatformMesh!.Mesh));
    }
}
