/*
 * Checks buying, owning and choosing characters on the panel that the shop and the character
 * select share. OpenPanel writes a save with the wanted coins, language and ownership, opens the
 * panel in either state and chooses character 1. The fixture's three characters cost 0, 500 and
 * 1200 coins, and the amounts in the tests sit on or next to those prices. Outcomes are read from
 * the widgets, from f.Save in memory and, where saving matters, from f.ReadFile, which loads the
 * file again.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Player;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.Tests.Title.TitleFixture;
using State = Mirrowisp.Game.Title.TitleManager.State;

namespace Mirrowisp.Game.Tests.Title;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// world and save folder.
    /// </summary>
    private readonly TitleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>Opens the character panel in <paramref name="state"/> with <paramref name="coins"/> and character 1 chosen.</summary>
    private TitleManager OpenPanel(State state, int coins, Language language = Language.Japanese, bool ownSecond = false)
    {
        // Written before f.Open so that the title loads these values; character 1 is the one whose
        // ownership varies.
        f.WriteSave(s =>
        {
            s.coin = coins;
            s.gameSettings.language = language;
            s.unlockedCharacters[1] = ownSecond;
        });
        var tm = f.Open();
        if (state == State.Shop) tm.OpenShop(); else tm.OpenCharacterSelect();
        f.Settle();
        // Chosen after the panel has settled; the step that follows lets the widgets take up the
        // choice.
        tm.SelectPlayer(1);
        f.Host.Step();
        return tm;
    }

    [Theory]
    [InlineData(500, Language.Japanese, true, "購入")]
    [InlineData(499, Language.Japanese, false, "コイン不足")]
    [InlineData(500, Language.English, true, "PURCHASE")]
    [InlineData(499, Language.English, false, "NOT ENOUGH COINS")]
    public void The_buy_button_is_offered_for_exactly_enough_coins_and_refused_one_short(int coins, Language language, bool affordable, string label)
    {
        // Character 1 costs 500, so 500 and 499 are the two sides of the limit. The button stays
        // visible in both cases and only stops taking presses.
        OpenPanel(State.Shop, coins, language);
        var p = f.Panel;
        Assert.True(Shown(p.buyButton));
        Assert.Equal(affordable, p.buyButton.Interactable);
        Assert.Equal(label, p.buyButtonText.Text);
        Assert.Equal("500", p.costText.Text);
        Assert.Equal(coins.ToString(), p.coinText.Text);
        Assert.Equal(affordable, p.buyButton.Press());
    }

    [Fact]
    public void Buying_with_exactly_the_price_owns_the_character_spends_every_coin_and_saves()
    {
        var tm = OpenPanel(State.Shop, 500);
        // The first press only asks for confirmation; coins are spent when Yes is pressed.
        Assert.True(f.Panel.buyButton.Press());
        f.Host.Step();
        Assert.True(f.Panel.confirmationPanel.ActiveInHierarchy);
        Assert.Contains("500", f.Panel.confirmationText.Text);

        Assert.True(ButtonIn(f.Panel.confirmationPanel, "Yes").Press());
        f.Host.Step();
        Assert.Equal(0, f.Save.coin);
        Assert.True(f.Save.unlockedCharacters[1]);
        // A second manager reads the file, which shows that the purchase reached the disk and not
        // just the save in memory.
        var onDisk = f.ReadFile();
        Assert.Equal(0, onDisk.coin);
        Assert.True(onDisk.unlockedCharacters[1]);
        Assert.False(f.Panel.confirmationPanel.ActiveSelf);
        Assert.True(Shown(f.Panel.purchasedButton));
        Assert.False(Shown(f.Panel.buyButton));
        Assert.Equal("0", f.Panel.coinText.Text);
    }

    [Fact]
    public void One_coin_short_buys_nothing_even_when_asked_directly()
    {
        var tm = OpenPanel(State.Shop, 1199);
        Assert.False(tm.Require(tm.shopManager).IsAbleToBuyCharacer(2));
        // Called directly, without button or confirmation: BuyCharacter has to check the price
        // itself, here 1199 coins against 1200.
        tm.Require(tm.shopManager).BuyCharacter(2);
        Assert.Equal(1199, f.Save.coin);
        Assert.False(f.Save.unlockedCharacters[2]);
        Assert.Equal(1199, f.ReadFile().coin);
    }

    [Fact]
    public void A_character_already_owned_is_not_sold_twice()
    {
        // 2000 coins would cover the 500 again, so it is ownership that stops both calls.
        var tm = OpenPanel(State.Shop, 2000, ownSecond: true);
        tm.Require(tm.shopManager).BuySelectedCharacter();
        tm.Require(tm.shopManager).BuyCharacter(1);
        Assert.Equal(2000, f.Save.coin);

        // Only one purchase is charged: 2000 - 1200 = 800.
        tm.Require(tm.shopManager).BuyCharacter(2);
        tm.Require(tm.shopManager).BuyCharacter(2);
        Assert.Equal(800, f.Save.coin);
    }

    [Theory]
    [InlineData(State.CharacterSelect, true, true, false, false)]
    [InlineData(State.CharacterSelect, false, false, false, true)]
    [InlineData(State.Shop, true, false, true, false)]
    [InlineData(State.Shop, false, false, false, true)]
    public void The_panel_offers_start_purchased_or_buy_by_state_and_ownership(State state, bool owned, bool start, bool purchased, bool buy)
    {
        // With 0 coins the buy button must still be shown, since which button appears depends on
        // state and ownership, not on money.
        OpenPanel(state, 0, ownSecond: owned);
        var p = f.Panel;
        Assert.Equal((start, purchased, buy), (Shown(p.startButton), Shown(p.purchasedButton), Shown(p.buyButton)));
        Assert.Equal(state == State.Shop ? "キャラクターを購入" : "キャラクターを選択", p.logoText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_not_owned_is_a_dark_silhouette_of_its_figure_under_a_lock_without_shadow(bool owned)
    {
        OpenPanel(State.CharacterSelect, 0, ownSecond: owned);
        var p = f.Panel;
        // White leaves the picture's own colours as they are; the locked tint darkens the same
        // picture to a silhouette.
        var expected = owned ? Color.White : TitleUIManager.LockedTint;
        Assert.Equal(expected, p.characterImage.Color);
        Assert.Equal(owned, p.characterImageShadow.Enabled);
        Assert.Equal(!owned, Assert.IsType<GameObject>(p.lockIcon).ActiveInHierarchy);
        Assert.Equal(expected, f.UI.characterSelectUIs[1].Picture.Color);
        // Characters 0 and 2 are the fixed points in both cases: the first is free and open, the
        // third stays locked whatever character 1 is.
        Assert.Equal(Color.White, f.UI.characterSelectUIs[0].Picture.Color);
        Assert.Equal(TitleUIManager.LockedTint, f.UI.characterSelectUIs[2].Picture.Color);
        Assert.Same(f.Characters[1].Prototype.characterInfo.sprite_forward, p.characterImage.Sprite);
        // An owned button shows the character's icon; a locked one its figure alone (the icon is a filled square).
        Assert.Same(f.Characters[0].Prototype.characterInfo.sprite_back, f.UI.characterSelectUIs[0].Picture.Sprite);
        Assert.Same(f.Characters[2].Prototype.characterInfo.sprite_forward, f.UI.characterSelectUIs[2].Picture.Sprite);
        Assert.False(Assert.IsType<GameObject>(f.UI.characterSelectUIs[0].Lock).ActiveInHierarchy);
        Assert.True(Assert.IsType<GameObject>(f.UI.characterSelectUIs[2].Lock).ActiveInHierarchy);
    }

    /// <summary>
    /// The item type's number is the index into the panel's level widgets, so the two must keep the
    /// same order.
    /// </summary>
    private static string LevelShown(CharacterSelectManuUI panel, ItemBox.ItemType item)
    {
        var level = panel.itemLevelUIs[(int)item];
        return level.Require(level.levelText).Text;
    }

    [Fact]
    public void The_panel_shows_the_choice_in_the_chosen_language_with_its_starting_weapon_levels()
    {
        OpenPanel(State.CharacterSelect, 0, Language.English);
        var p = f.Panel;
        Assert.Equal(("SELECT CHARACTER", "Ninja 1", "About 1"), (p.logoText.Text, p.nameText.Text, p.infoText.Text));
        Assert.Equal(10, p.itemLevelUIs.Length);
        // For character 1 the fixture sets shuriken to 3 + 1 = 4, kunai and option to 1 and cakram
        // to 2 * 1 = 2; bomb is never set and shows 0.
        Assert.Equal("4", LevelShown(p, ItemBox.ItemType.Shuriken));
        Assert.Equal("1", LevelShown(p, ItemBox.ItemType.Kunai));
        Assert.Equal("1", LevelShown(p, ItemBox.ItemType.Option));
        Assert.Equal("2", LevelShown(p, ItemBox.ItemType.Cakram));
        Assert.Equal("0", LevelShown(p, ItemBox.ItemType.Bomb));

        Assert.True(f.UI.characterSelectUIs[2].Button.Press());
        f.Host.Step();
        // The list button writes the static selection, and the name and frames must follow it
        // within a step.
        Assert.Equal(2, GameManager.selectedPlayer);
        Assert.Equal("Ninja 2", p.nameText.Text);
        Assert.Equal(TitleUIManager.SelectedFrame, f.UI.characterSelectUIs[2].Frame.Color);
        Assert.Equal(TitleUIManager.OtherFrame, f.UI.characterSelectUIs[1].Frame.Color);
    }

    [Fact]
    public void One_button_per_character_replaces_whatever_the_list_held()
    {
        f.Open();
        f.Host.Step();
        var buttons = f.Panel.characterButtonsParent.GetComponentsInChildren<CharacterSelectUI>();
        Assert.Equal(f.Characters.Length, buttons.Length);
        // Comparing the children with the UI's own list checks order as well as number, so a
        // leftover entry or a swapped pair fails.
        Assert.Equal(buttons, f.UI.characterSelectUIs.Select(b => b.Ui));
    }

    [Theory]
    [InlineData(State.MainManu)]
    [InlineData(State.StageSelect)]
    public void Leaving_the_panel_closes_an_open_purchase_confirmation(State to)
    {
        // The back button leads from the shop to the main menu and from the character select to
        // the stage select, so the target decides which state to open.
        var tm = OpenPanel(to == State.MainManu ? State.Shop : State.CharacterSelect, 1000);
        f.UI.ShowShopConfiPanel(true);
        f.Host.Step();
        Assert.True(f.Panel.confirmationPanel.ActiveInHierarchy);

        Assert.True(f.Panel.backButton.Press());
        f.Settle();
        Assert.Equal(to, tm.state);
        Assert.False(f.UI.isShowingShopConfiPanel);
        // The panel is shown again before the last check, because inside a hidden panel the
        // confirmation would count as inactive even if it were still open.
        tm.OpenCharacterSelect();
        f.Settle();
        Assert.False(f.Panel.confirmationPanel.ActiveInHierarchy);
    }

    [Fact]
    public void Unlocking_beyond_a_short_record_grows_it_instead_of_failing()
    {
        var tm = f.Open();
        // One slot cannot hold index 5, so Unlock must enlarge the array, to at least the size of
        // a fresh save, and keep the existing entry as it was.
        f.Save.unlockedCharacters = new bool[1];
        tm.Require(tm.shopManager).Unlock(5);
        Assert.True(f.Save.unlockedCharacters[5]);
        Assert.True(f.Save.unlockedCharacters.Length >= SaveData.FreshCharacterSlots);
        Assert.False(f.Save.unlockedCharacters[0]);
    }
}
