/*
 * Presses Enter in each dialog without moving the focus first, and checks that the choice it takes
 * is the harmless or expected one. Start builds a game from an optional set of saved values and
 * waits until the dialogs can be used. Returning supplies the values of a player who has no
 * start-up dialogs waiting, so that a test can open the dialog it is about. Enter then sends one
 * whole key press, and the tests look at the panels and the store.
 */
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Scenes;

/// <summary>Enter in a dialog that has just opened, with no Tab first, acts on the dialog's default choice.</summary>
[Collection(ProcessState.Name)]
public class DialogKeyTests
{
    /// <summary>
    /// The callback fills the store before the host is built, because start-up reads it; without a
    /// callback the game starts as a first run.
    /// </summary>
    private static GameHost Start(Action<MemoryPreferenceStore>? saved = null)
    {
        var prefs = new MemoryPreferenceStore();
        saved?.Invoke(prefs);
        var game = new GameHost(prefs);
        game.Frame();
        game.Host.Advance(3.5); // the loading cover over everything has lifted
        return game;
    }

    /// <summary>
    /// Both the press and the release are queued before the single frame, so one call stands for
    /// one complete activation.
    /// </summary>
    private static void Enter(GameHost game)
    {
        game.Runtime.Input.ActivationDown(ActivationKey.Enter);
        game.Runtime.Input.ActivationUp(ActivationKey.Enter);
        game.Frame();
    }

    /// <summary>
    /// The mark keeps the first-run notice hidden, and a last claim dated far in the future leaves
    /// no daily reward waiting. Without them those panels would open first and take the Enter meant
    /// for another dialog.
    /// </summary>
    private static void Returning(MemoryPreferenceStore prefs)
    {
        prefs.SetInt(PrefKeys.IsFirst, 1);
        prefs.SetInt(DailyRewards.LastClaimKey, 9999_12_31);
    }

    [Fact]
    public void On_the_first_start_Enter_agrees_then_claims_the_waiting_reward_then_closes_its_panel()
    {
        var game = Start();
        Assert.True(game.Object("FirstBeforeStarting").ActiveSelf);

        Enter(game);
        Assert.False(game.Object("FirstBeforeStarting").ActiveSelf);
        Assert.True(game.Object("DailyPanel").ActiveSelf);

        Enter(game);
        Assert.Equal(0.05f, game.Prefs.GetFloat(PrefKeys.Balbit));
        Assert.Equal(1, game.Prefs.GetInt(DailyRewards.CountKey));
        // Claiming leaves the panel open, so the default changes from claiming to closing. The
        // third Enter must not pay again, which is why the balance is checked at 0.05 a second
        // time.
        Assert.True(game.Object("DailyPanel").ActiveSelf);

        Enter(game);
        Assert.False(game.Object("DailyPanel").ActiveSelf);
        Assert.Equal(0.05f, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    [Fact]
    public void Enter_in_the_quit_dialog_stays_in_the_game()
    {
        var game = Start(Returning);
        // Two presses in quick succession are needed, as a single Back does not open the dialog.
        game.Host.Back();
        game.Host.Back();
        Assert.True(game.Object("DialogQuit").ActiveSelf);

        Enter(game);
        Assert.False(game.Object("DialogQuit").ActiveSelf);
        Assert.Equal(0, game.Runtime.QuitRequests);
    }

    [Fact]
    public void Enter_in_the_sale_s_confirmation_keeps_the_card_and_the_game_running()
    {
        var game = Start(p =>
        {
            Returning(p);
            // Slot 3 gets a card so that tapping dol3 has something to sell and brings up the
            // confirmation.
            p.SetFloat(PrefKeys.Slot(3), CardKind.Asic.Code);
        });
        game.Tap("Shop2");
        game.Tap("sell_cards");
        game.Tap("dol3");               // the pointer's focus stays on the slot, under the confirmation
        Assert.True(game.Object("ask").ActiveInHierarchy);

        // Focus still lies on the slot below, so this shows that Enter goes to the open
        // confirmation and not to the control last tapped.
        Enter(game);
        Assert.False(game.Object("ask").ActiveSelf);
        Assert.Equal(CardKind.Asic.Code, game.Prefs.GetFloat(PrefKeys.Slot(3)));
        Assert.Equal(0, game.Runtime.QuitRequests);
        Assert.Equal(3, SaleCard.clearposition); // KEEP is the sale's "no": the choice stays made, as the rules have it
    }

    [Fact]
    public void Enter_on_a_withdrawal_s_receipt_closes_it_and_withdraws_nothing_more()
    {
        var game = Start(p =>
        {
            Returning(p);
            p.SetFloat(PrefKeys.Balbit, 30);
        });
        game.Tap("Exchange2");
        game.Object("amount").GetComponent<InputField>()!.SetTextAsPlayer("10");
        game.Frame();
        game.Tap("enter");
        Assert.True(game.Object("popup").ActiveSelf);

        Enter(game);
        Assert.False(game.Object("popup").ActiveSelf);
        // One withdrawal of 10 from 30 leaves 20. Had Enter reached the withdraw button beneath
        // the receipt, another 10 could have gone.
        Assert.Equal(20f, game.Prefs.GetFloat(PrefKeys.Balbit));
        Assert.True(game.Object("Exchange").ActiveSelf);
    }
}
