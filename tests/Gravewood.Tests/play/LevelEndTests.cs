using System.Globalization;
using Gravewood.Engine;
using Gravewood.Engine.Storage;
using Gravewood.Engine.UI;
using static Gravewood.SceneManger;

namespace Gravewood.Tests.Play;

/// <summary>How a level ends: death and the continue, game over, the win, its stars and rewards, the next level.</summary>
public sealed class LevelEndTests : GameSceneHarness
{
    // ---- death and continue

    [Theory]
    [InlineData(0, true, 0, "free", null)]
    [InlineData(0, false, 500, "coins", "500")]
    [InlineData(1, true, 500, "coins", "500")]
    [InlineData(2, true, 1000, "coins", "1000")]
    [InlineData(3, true, 1499, "none", null)]
    [InlineData(0, false, 499, "none", null)]
    public void A_death_offers_the_continue_the_player_can_pay_for(int continuesTaken, bool video, int balance, string form, string? price)
    {
        // The first continue is free when a video is ready; otherwise the rows fit a price of 500
        // times the continues already taken, with 500 as the least. Two taken cost 1000, and after
        // three a balance of 1499 falls one coin short of 1500, so no offer appears.
        var m = Playing();
        Constants.savingNumber = continuesTaken;
        AdStandIn.videosReady = video;
        Preferences.SetInt(Constants.SAVED_COINS, balance);
        m.SaveMe();
        Frames(1);
        if (form == "none")
        {
            Assert.False(Shown("SavingPanel"));
            // Without an offer the game over comes after a short delay. One frame plus 29 is about
            // 0.47 s, still too early; the next 7 frames reach about 0.58 s, by which time it must
            // have happened.
            Seconds(0.45f);
            Assert.NotEqual(GameStates.gameOver, m.gameState);
            Seconds(0.1f);
            Assert.Equal(GameStates.gameOver, m.gameState);
            Assert.True(Shown("GameOverPanel"));
            Assert.False(Shown("ForestLevel01"));
            return;
        }
        Assert.Equal(GameStates.trySaving, m.gameState);
        Assert.False(Shown("GamePanel"));
        Assert.Equal(form == "free", Shown("SavingDescPanel") && Shown("FreeImage") && Shown("VideoImage"));
        Assert.Equal(form == "coins", Shown("SavingCoinsPanel") && Shown("SaveMeImage"));
        if (price != null) Assert.Equal(price, TextOf("SavingCoinsText"));
    }

    [Fact]
    public void The_offer_runs_out_in_about_thirteen_seconds_then_the_game_is_over()
    {
        var m = Playing();
        m.SaveMe();
        float gone = Until(() => !Shown("SavingPanel"), 20f);
        Assert.InRange(gone, 12.8f, 12.95f);
        // The level end is already counted when the offer closes, before the wait for the
        // game-over state below.
        Assert.Equal(1, Constants.adsCounter);
        Until(() => m.gameState == GameStates.gameOver, 1f);
        Assert.True(Shown("GameOverPanel"));
    }

    [Fact]
    public void A_body_carried_back_into_the_lava_asks_for_no_second_offer()
    {
        var m = Playing();
        GameObject.Instantiate(HazardTemplates.Lava(4f, 1f), new System.Numerics.Vector3(12f, LevelCatalogue.FloorY + 0.5f, 0f), System.Numerics.Quaternion.Identity);
        // Moves the body by hand and wakes it, because a sleeping body would not report the new
        // contact; three frames let the physics and the scene respond.
        void CarryTo(float x)
        {
            m.player!.transform.position = new System.Numerics.Vector3(x, LevelCatalogue.FloorY + 0.6f, -1f);
            m.player.GetComponent<Engine.Physics.Rigidbody2D>()!.WakeUp();
            Frames(3);
        }
        CarryTo(12f);
        Assert.Equal(GameStates.trySaving, m.gameState);
        float t = 0f;
        for (int i = 0; i < 4; i++)
        {
            Seconds(2f);
            // The dial is read before he leaves the lava and compared after he is back in, so a
            // restarted countdown would show as a fuller dial.
            float fill = m.watchIcon!.fillAmount;
            // the moving platform under him takes the body out of the lava and back in
            CarryTo(20f);
            CarryTo(12f);
            Assert.True(m.watchIcon.fillAmount < fill, $"the dial went back up after {i + 1} entries");
            // Each round lasts 2 s plus two calls of CarryTo at three frames each, so four rounds
            // add up to 8.375 s. The rest of the countdown is added by Until, and the total must
            // match an undisturbed offer.
            t += 2f + 6 * Frame;
        }
        float gone = t + Until(() => !Shown("SavingPanel"), 20f);
        Assert.InRange(gone, 12.8f, 13.1f);
        Until(() => m.gameState == GameStates.gameOver, 1f);
        // Five entries into the lava, the first and four more, still count as one level end.
        Assert.Equal(1, Constants.adsCounter);
    }

    [Fact]
    public void Cancelling_the_offer_ends_the_level_once()
    {
        var m = Playing();
        m.SaveMe();
        Seconds(1f);
        Press("SaveMeCancelButton");
        // Outlasts the 13 seconds of a full offer, so a countdown left running after the cancel
        // would end the level again and raise the counter to 2.
        Seconds(16f);
        Assert.Equal(GameStates.gameOver, m.gameState);
        Assert.Equal(1, Constants.adsCounter);
    }

    [Fact]
    public void A_paid_continue_takes_the_price_first_and_the_light_brings_the_player_back()
    {
        var m = Playing();
        // Gives the recorder two seconds of path before he is moved to x = 9; the place he returns
        // to is taken from that record, so a death right at the start would leave little to choose
        // from.
        Seconds(2f);
        Constants.savingNumber = 1;
        Preferences.SetInt(Constants.SAVED_COINS, 800);
        m.player!.transform.position = new System.Numerics.Vector3(9f, LevelCatalogue.FloorY + 0.95f, -1f);
        Frames(2);
        m.SaveMe();
        Press("SaveMeButton");
        // One continue was already taken, so the price is 500 and 800 - 500 leaves 300. The coins
        // go at the press, before the light has brought him back.
        Assert.Equal(300, Constants.GetSavedCoins());
        Assert.Equal(2, Constants.savingNumber);
        Assert.Equal(GameStates.saving, m.gameState);
        // he comes back see-through and the light fades him in
        Assert.Equal(0f, m.playerAnimation!.skeleton.color.a);
        // the player is put back in the middle of his recorded path
        Assert.InRange(m.player.transform.position.X, 1.9f, 9.1f);

        float back = Until(() => m.gameState == GameStates.playing, 6f);
        Assert.InRange(back, 1.5f, 4.5f);
        Assert.True(Shown("GamePanel"));
        Assert.Equal(1f, m.playerAnimation.skeleton.color.a);
        Assert.False(Constants.isGameOver);
        Seconds(0.1f);
        // An instantiated copy may carry the (Clone) suffix, so both names are looked up; the
        // short wait before lets the light remove itself.
        Assert.Null(GameObject.Find("RespawningLight(Clone)") ?? GameObject.Find("RespawningLight"));
    }

    [Fact]
    public void A_second_death_while_the_light_falls_keeps_its_game_over()
    {
        var m = Playing();
        Seconds(1f);
        Constants.savingNumber = 1;
        Preferences.SetInt(Constants.SAVED_COINS, 800);
        m.SaveMe();
        Press("SaveMeButton");
        Seconds(1f);
        // Confirms the light is still on its way, since the second death must fall inside this
        // window for the test to mean anything.
        Assert.NotNull(GameObject.FindObjectOfType<RespawningLightController>());
        // 300 coins left cannot pay the 1000 of the next continue
        m.player!.GetComponent<PlayerHealthController>()!.DecreasePlayerHealth(1f, false);
        // Longer than the 4.5 s a paid continue may take, so a light that had survived the death
        // would have put the game back into play by now.
        Seconds(5f);
        Assert.Null(GameObject.FindObjectOfType<RespawningLightController>());
        Assert.Equal(GameStates.gameOver, m.gameState);
        Assert.True(Shown("GameOverPanel"));
        Assert.False(Shown("GamePanel"));
    }

    [Theory]
    [InlineData(AdResult.finished, GameStates.playing)]
    [InlineData(AdResult.skipped, GameStates.gameOver)]
    [InlineData(AdResult.failed, GameStates.gameOver)]
    public void A_free_continue_follows_the_video(AdResult result, GameStates ends)
    {
        var m = Playing();
        Preferences.SetInt(Constants.SAVED_COINS, 100);
        // The result is fed before the offer is accepted, so it is waiting when the button starts
        // the video.
        AdStandIn.Feed(result);
        m.SaveMe();
        Press("SaveMeButton");
        // The continue counts as taken at the press whatever the video's result, and the balance
        // stays at 100. That is below the 500 of a paid continue, so a skipped or failed video
        // leaves only the game over.
        Assert.Equal(1, Constants.savingNumber);
        Assert.Equal(100, Constants.GetSavedCoins());
        Until(() => m.gameState == ends, 6f);
    }

    [Fact]
    public void A_free_continue_whose_video_went_away_ends_the_level_when_coins_are_short()
    {
        var m = Playing();
        Preferences.SetInt(Constants.SAVED_COINS, 100);
        m.SaveMe();
        // The video disappears between the offer and the press, and 100 coins cannot pay for the
        // fallback, so the press has to lead to the game over.
        AdStandIn.videosReady = false;
        Press("SaveMeButton");
        Until(() => m.gameState == GameStates.gameOver, 1f);
        Assert.True(Shown("GameOverPanel"));
    }

    // each way to die, through the door the hazard uses, and the line the game-over panel says for it
    public static TheoryData<string, string> Deaths => new()
    {
        { "zombie", "A zombie got you this time." },
        { "boss", "The boss got you this time." },
        { "saw", "A saw got you this time." },
        { "mace", "A mace got you this time." },
        { "acid", "The acid got you this time." },
        { "spikes", "The spikes got you this time." },
        { "lava", "The lava got you this time." },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_game_over_panel_names_what_killed_the_player(string how, string line)
    {
        var m = Playing();
        // With no video and no coins there is no continue offer, so the game-over panel follows
        // the death directly.
        AdStandIn.videosReady = false;
        Preferences.SetInt(Constants.SAVED_COINS, 0);
        var health = m.player!.GetComponent<PlayerHealthController>()!;
        var player = m.player!.GetComponent<Player>()!;
        // The saw passes no cause and so relies on the default of DecreaseHealthOnChainAndSawHit,
        // while mace and acid share that method and name theirs. Spikes go through the Player
        // instead of the health controller. A new row in Deaths needs a case here, or nobody dies
        // and the wait below times out.
        switch (how)
        {
            case "zombie": health.DecreasePlayerHealth(1f, false); break;
            case "boss": health.BossHit(1f, false); break;
            case "saw": health.DecreaseHealthOnChainAndSawHit(false, 1f); break;
            case "mace": health.DecreaseHealthOnChainAndSawHit(false, 1f, DeathCause.Mace); break;
            case "acid": health.DecreaseHealthOnChainAndSawHit(false, 1f, DeathCause.Acid); break;
            case "spikes": player.PlayDeadAnimation(DeathCause.Spikes); break;
            case "lava": health.LavaDrowning(); break;
        }
        Until(() => Shown("GameOverPanel"), 2f);
        Assert.Equal(line, TextOf("GameOverText"));
    }

    [Fact]
    public void A_death_during_the_intro_keeps_the_offer_on_screen_when_the_intro_ends()
    {
        // Play returns with the intro still running, where Playing would wait it out. The 3 s
        // after the death carry past the intro's end yet stay well inside the offer's 13 s.
        var m = Play();
        Seconds(0.5f);
        m.SaveMe();
        Seconds(3f);
        Assert.Equal(GameStates.trySaving, m.gameState);
        Assert.True(Shown("SavingPanel"));
        Assert.False(Shown("GamePanel"));
        Assert.False(Shown("LevelShowPanel"));
    }

    [Fact]
    public void A_death_in_the_tutorial_hides_the_tutorial_level()
    {
        // The tutorial has its own level object, TutorialLevel, which must be hidden just as a
        // numbered level is.
        var m = Play(tutorialDone: false);
        AdStandIn.videosReady = false;
        m.SaveMe();
        Until(() => m.gameState == GameStates.gameOver, 1f);
        Assert.False(Shown("TutorialLevel"));
        Assert.True(Shown("GameOverPanel"));
        Assert.True(Shown("GameOverCharacter"));
    }

    [Fact]
    public void Every_second_level_end_shows_an_interstitial_across_scene_loads()
    {
        AdStandIn.videosReady = false;
        var m = Playing();
        m.GameOver();
        Seconds(0.6f);
        Assert.Equal(0, InterstitialAdsController.shownCount);
        Press("GameOverRestartButton");
        // Waits for a different manager instance, which shows that the reload has happened; m is
        // then replaced, as the old one belongs to the scene that is gone.
        Until(() => SceneManger.sceneMangerSingleTone != m, 3f);
        m = M;
        Until(() => m.gameState == GameStates.playing, 4f);
        Win(m, 0, 0);
        // the stand-in service had nothing loaded: the second end only asks for one
        Assert.Equal(0, InterstitialAdsController.shownCount);
        Assert.Equal(0, Constants.adsCounter);

        AdStandIn.videosReady = true;
        // Now an ad is loaded. The counter stands at 0 after the second end, so the first GameOver
        // raises it to 1 and the second one shows the ad.
        m.interstitialAdsController!.RequestInterstitial();
        m.GameOver();
        m.GameOver();
        Assert.Equal(1, InterstitialAdsController.shownCount);
    }

    [Fact]
    public void The_camera_stands_still_while_the_game_is_over_or_a_continue_is_offered()
    {
        var m = Playing();
        var cam = m.mainCamera!.transform;
        // The states are set directly to isolate the camera's rule. The player moves 3 units in
        // each pass, so the camera has a reason to follow every time, and its depth must not
        // change in any state.
        foreach (var (state, follows) in new[] { (GameStates.trySaving, false), (GameStates.gameOver, false), (GameStates.saving, true), (GameStates.playing, true) })
        {
            m.gameState = state;
            var before = cam.position;
            m.player!.transform.position += new System.Numerics.Vector3(3f, 0f, 0f);
            Frames(3);
            Assert.Equal(follows, cam.position.X != before.X);
            Assert.Equal(before.Z, cam.position.Z);
        }
    }

    // ---- the win

    // the coin icon and its number stand as one row on the panel's middle, however wide the number is
    [Theory]
    [InlineData(0, 5)]
    [InlineData(123456, 166)]
    public void The_win_panel_s_coin_rows_stand_centred(int balance, int levelCoins)
    {
        Preferences.SetInt(Constants.SAVED_COINS, balance);
        var m = Playing(level: 2);
        m.currentLevelCoinNumber = levelCoins;
        Win(m, 3, 0);
        Seconds(4.5f);
        foreach (var (icon, label) in new[] { ("CoinIcon", "CoinText"), ("SavedCoinIcon", "SavedCoinsText") })
        {
            var iconRect = GameObject.Find(icon)!.GetComponent<RectTransform>()!;
            var text = GameObject.Find(label)!.GetComponent<Text>()!;
            var box = text.rectTransform;
            // Left is the icon's left edge. Right is the text box's left edge plus the measured
            // width of the text, not the box's width, since the box may be wider. A row from -80
            // to 80 sums to 0; a sum under 1 puts its centre within half a unit of the middle.
            float left = iconRect.anchoredPosition.X - iconRect.sizeDelta.X * 0.5f;
            float right = box.anchoredPosition.X - box.sizeDelta.X * box.pivot.X + Fonts.measurer.MeasureWidth(text.text, 0, text.text.Length, text.fontSize);
            Assert.True(System.MathF.Abs(left + right) < 1f, $"{label} \"{text.text}\" spans {left:0.#} to {right:0.#}");
        }
    }

    [Theory]
    [InlineData(10, 10, 2, 2, 3)]
    [InlineData(10, 10, 2, 1, 2)]
    [InlineData(10, 9, 2, 2, 2)]
    [InlineData(10, 3, 2, 0, 1)]
    [InlineData(0, 0, 0, 0, 3)]
    [InlineData(0, 0, 3, 1, 2)]
    [InlineData(10, 3, 2, 2, 2)]
    public void Stars_count_the_finish_every_coin_and_every_enemy(int levelCoins, int coins, int levelEnemies, int kills, int stars)
    {
        var m = Playing(level: 2);
        // Loading the level fills in its own counts, 12 coins and 2 enemies for index 2, so the
        // row's values must be set after Playing.
        m.currentLevelCoinNumber = levelCoins;
        m.currentLevelEnemiesNumber = levelEnemies;
        Win(m, coins, kills);
        // One star is for finishing, one for all coins and one for all enemies. With 3 of 10 coins
        // and 2 of 2 enemies that makes 2, and a level with no coins and no enemies gives all 3.
        Assert.Equal(stars, m.StarsToshow);
        // The key joins the world's number and the level index, so 00,2 is Forest index 2; Castle
        // levels are stored under 01.
        Assert.Equal(stars.ToString(CultureInfo.InvariantCulture), Preferences.GetString("00,2"));
        Assert.Equal(GameStates.gameWin, m.gameState);
        Assert.True(Shown("GameWinPanel"));
        Assert.False(Shown("GamePanel"));
        // The eighth and last element comes in 3.5 s after the first, so by 4.5 s the whole panel
        // is up.
        Seconds(4.5f);
        // each star stands for its own deed: the middle one for the coins, the last for the enemies
        bool everyCoin = coins >= levelCoins, everyEnemy = kills >= levelEnemies;
        Assert.Equal(everyCoin, Shown("SecondStar"));
        Assert.Equal(everyEnemy, Shown("ThirdStar"));
        Assert.Equal(!everyCoin, Shown("RGreyStar"));
        Assert.Equal(!everyEnemy, Shown("CGreyStar"));
        Assert.Equal($"{System.Math.Min(coins, levelCoins)} / {levelCoins}", TextOf("CoinText"));
        Assert.Equal(levelEnemies == 0 ? "no enemies" : $"{System.Math.Min(kills, levelEnemies)} / {levelEnemies}", TextOf("EnemiesText"));
    }

    [Fact]
    public void The_win_panel_reveals_one_element_every_half_second()
    {
        var m = Playing(level: 2);
        // Wins with the level's full counts so that all three stars take part in the sequence.
        Win(m, m.currentLevelCoinNumber, m.currentLevelEnemiesNumber);
        string[] order = { "LevelImage", "ClearedImage", "FirstStar", "SecondStar", "ThirdStar", "WinHomeButton", "WinRestartButton", "WinNextButton" };
        for (int i = 0; i < order.Length; i++)
        {
            Assert.True(Shown(order[i]), order[i]);
            // Checking that the next element is still hidden pins the pace: one shown early fails
            // here, one shown late fails on the next pass.
            if (i + 1 < order.Length) Assert.False(Shown(order[i + 1]), order[i + 1]);
            Seconds(0.5f);
        }
    }

    [Theory]
    [InlineData("1", 0.25f, true)]
    [InlineData("1", 1f, true)]
    [InlineData("0", 1f, false)]
    public void Each_revealed_star_chimes_at_the_sound_volume_and_the_chime_goes_after_four_seconds(string sound, float volume, bool heard)
    {
        Preferences.SetString(Constants.SOUND_FX_PREF, sound);
        Preferences.SetString(Constants.SOUND_VOLUME_PREF, Constants.FormatVolume(volume));
        var m = Playing(level: 2);
        Win(m, m.currentLevelCoinNumber, m.currentLevelEnemiesNumber);
        // About 1.1 s after the win the first star, third in the sequence, has come in at 1 s and
        // the second is not due until 1.5 s, so exactly one chime exists.
        Seconds(1.1f);
        var chimes = GameObject.FindObjectsOfType<StarParticleSoundController>();
        Assert.Equal(heard ? 1 : 0, chimes.Length);
        foreach (var chime in chimes)
        {
            var source = chime.GetComponent<Engine.Audio.AudioSource>()!;
            Assert.True(source.isPlaying);
            Assert.Equal(volume, source.volume);
            Assert.False(source.loop);
        }
        // The last star comes in at 2 s and its chime lasts 4 s, so all are gone at 6 s, just
        // before this wait ends.
        Seconds(5f);
        Assert.Empty(GameObject.FindObjectsOfType<StarParticleSoundController>());
    }

    [Fact]
    public void Stars_and_the_last_level_saved_never_go_down_and_the_coins_are_banked()
    {
        Preferences.SetString("00,3", "3");
        Preferences.SetString(Constants.LAST_LEVEL_SAVED, "7");
        Preferences.SetInt(Constants.SAVED_COINS, 40);
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        var m = Playing(level: 3);
        // Index 3 holds 13 coins and 3 enemies, so 5 coins and no kills earn one star. The stored
        // 3 stars and last level 7 must both survive, while the 5 coins are added to the 40.
        Win(m, 5, 0);
        Assert.Equal(1, m.StarsToshow);
        Assert.Equal("3", Preferences.GetString("00,3"));
        Assert.Equal("7", Preferences.GetString(Constants.LAST_LEVEL_SAVED));
        Assert.Equal(45, Constants.GetSavedCoins());
        Assert.Equal("45", TextOf("SavedCoinsText"));
    }

    [Fact]
    public void Winning_forest_level_fifteen_opens_the_castle()
    {
        // Levels count from 0, so index 14 is the fifteenth level, and the saved last level is the
        // index too.
        var m = Playing(level: 14);
        Win(m, 0, 0);
        Assert.Equal(Constants.WORLD_OPEN, Preferences.GetString(nameof(WORLDS.Castle)));
        Assert.Equal("14", Preferences.GetString(Constants.LAST_LEVEL_SAVED));
    }

    [Fact]
    public void Castle_levels_play_from_their_own_list_and_save_under_their_own_key()
    {
        var m = Playing(level: 1, world: WORLDS.Castle);
        Assert.True(Shown("CastleLevel02"));
        Assert.False(Shown("ForestLevel02"));
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        Preferences.SetString(Constants.LAST_LEVEL_SAVED, "0");
        Win(m, 0, 0);
        Assert.Equal(WORLDS.Castle, Constants.selectedWorld);
        Assert.NotEqual("", Preferences.GetString("01,1"));
        Assert.Equal("", Preferences.GetString("00,1"));
        // the menu's continue counts Forest levels only
        Assert.Equal("0", Preferences.GetString(Constants.LAST_LEVEL_SAVED));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(5, 0, true)]
    public void The_rate_prompt_follows_levels_with_an_odd_index_until_rated(int level, int rated, bool asks)
    {
        Preferences.SetInt(Constants.RATE_PREF, rated);
        var m = Playing(level);
        Win(m, 0, 0);
        // The prompt replaces the win panel for the moment, so exactly one of the two is shown.
        Assert.Equal(asks, Shown("RatePanel"));
        Assert.Equal(!asks, Shown("GameWinPanel"));
        Assert.False(Shown("GamePanel"));
        if (!asks) return;
        Press("RateCancelButton");
        Assert.True(Shown("GameWinPanel"));
        // The level end is counted once the prompt is cancelled and the result appears.
        Assert.Equal(1, Constants.adsCounter);
    }

    [Fact]
    public void After_the_rate_button_the_result_waits_for_the_player_to_come_back()
    {
        string? opened = null;
        // Catches the address instead of opening a browser; the harness puts the real handler back
        // in Dispose.
        Platform.OpenURL = url => opened = url;
        var m = Playing(level: 1);
        Win(m, 0, 0);
        Press("RateButton");
        Assert.Equal(GameScene.StorePageAddress, opened);
        Assert.Equal(Constants.RATE_OK, Preferences.GetInt(Constants.RATE_PREF));
        Platform.SetApplicationFocus(false);
        // Without a loss of focus the result would appear within 1.6 s, so 3 s hidden shows that
        // it is really waiting for the focus to return.
        Seconds(3f);
        Assert.False(Shown("GameWinPanel"));
        Platform.SetApplicationFocus(true);
        Frames(1);
        Assert.True(Shown("GameWinPanel"));
        Assert.Equal(GameStates.gameWin, m.gameState);
        // Going to the store does not count towards the interstitial, unlike cancelling the
        // prompt, which leaves the counter at 1.
        Assert.Equal(0, Constants.adsCounter);
    }

    [Fact]
    public void A_store_visit_that_never_takes_the_focus_shows_the_result_anyway()
    {
        Platform.OpenURL = _ => { };
        var m = Playing(level: 1);
        Win(m, 0, 0);
        Press("RateButton");
        Assert.False(Shown("GameWinPanel"));
        // The focus never changes here, so a timeout has to bring up the result and clear
        // rateClicked.
        Seconds(1.6f);
        Assert.True(Shown("GameWinPanel"));
        Assert.False(m.rateClicked);
    }

    [Theory]
    [InlineData(10, true, false)]
    [InlineData(11, true, true)]
    [InlineData(11, false, false)]
    public void Double_coins_are_offered_above_ten_coins_with_a_video(int coins, bool video, bool offered)
    {
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        var m = Playing(level: 2);
        AdStandIn.videosReady = video;
        m.adsController!.isDoubleCoinsLoaded = video;
        Win(m, coins, 0);
        // Press throws if the button cannot be pressed yet, so the reveal has to reach NEXT first.
        Seconds(4.5f);
        Press("WinNextButton");
        Assert.Equal(offered, Shown("DoubleCoinsPanel"));
        Assert.False(Shown("GameWinPanel"));
        // The level index moves on at once when nothing is offered, but stays at 2 until an offer
        // has been answered.
        Assert.Equal(offered ? 2 : 3, m.level);
        if (!offered) Assert.True(Shown("LoadingPanel"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Doubling_credits_the_coins_again_and_cancelling_does_not(bool watch, int credited)
    {
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        Preferences.SetInt(Constants.SAVED_COINS, 100);
        var m = Playing(level: 2);
        Win(m, 12, 0);
        Seconds(4.5f);
        Press("WinNextButton");
        Assert.Equal("12", TextOf("CoinsText"));
        if (watch)
        {
            Press("DoubleButton");
            var panel = GameObject.Find("DoubleCoinsPanel")!.GetComponent<LevelWinDoubleCoinsController>()!;
            Assert.Equal("24", panel.coinsText!.text);
            Assert.True(Shown("SunBurst"));
            Assert.True(panel.continueI!.enabled);
            // The win already banked 12, making 112, and the video adds 12 more for 124. The
            // second press of the same button only closes the panel, so the total checked below is
            // unchanged.
            Assert.Equal(100 + 24, Constants.GetSavedCoins());
            Press("DoubleButton");
        }
        else Press("DoubleCancelButton");
        Assert.Equal(100 + 12 * credited, Constants.GetSavedCoins());
        Assert.False(Shown("DoubleCoinsPanel"));
        Assert.Equal(3, m.level);
        Until(() => m.gameState == GameStates.playing, 5f);
    }

    [Fact]
    public void The_next_level_is_set_up_in_place_with_its_own_counts()
    {
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        var m = Playing(level: 2);
        // Leaves the counters, the coin text and the continue count in a used state, so the zeros
        // checked below prove a reset.
        m.IncreaseCoins();
        m.IncreaseEnemies();
        Constants.savingNumber = 2;
        Win(m, 5, 1);
        Seconds(4.5f);
        Press("WinNextButton");
        Assert.Equal(3, m.level);
        Assert.Equal(3, Constants.SELECTED_LEVEL);
        // Index 3 holds 10 + 3 = 13 coins and 3 % 4 = 3 enemies in the harness's levels.
        Assert.Equal((0, 0, 13, 3), (m.coinsGained, m.enemiesKilled, m.currentLevelCoinNumber, m.currentLevelEnemiesNumber));
        Assert.Equal(0, Constants.savingNumber);
        Assert.Equal("0", m.coinsText!.text);
        // Level objects are named from 1, so index 2 is ForestLevel03 and index 3 is
        // ForestLevel04.
        Assert.False(Shown("ForestLevel03"));
        Assert.True(Shown("ForestLevel04"));
        Assert.Equal(GameStates.showingLevel, m.gameState);
        // the old level's path is gone; only the frame since has been recorded
        Assert.InRange(m.playerTimeBody!.pointsInTime.Count, 0, 2);
        Until(() => m.gameState == GameStates.playing, 5f);
        Assert.True(Shown("GamePanel"));
    }

    [Fact]
    public void The_next_button_of_a_world_s_last_level_returns_to_the_level_select()
    {
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        var m = Playing(level: GameScene.StandInForestLevels - 1);
        Win(m, 0, 0);
        Seconds(4.5f);
        // The last level has no next one, so the button shows the level-select icon before it is
        // pressed.
        Assert.Equal("icon/level", GameObject.Find("WinNextButton")!.transform.Find("Icon")!.gameObject.GetComponent<Gravewood.Engine.UI.Image>()!.sprite!.name);
        Press("WinNextButton");
        Assert.Equal(Constants.LEVEL_SCENE, SceneLoader.activeScene!.buildIndex);
    }

    [Theory]
    [InlineData(19, Constants.MENU_SCENE)]
    [InlineData(4, Constants.LEVEL_SCENE)]
    public void The_win_panel_s_home_button_goes_to_the_menu_only_after_the_last_level(int level, int scene)
    {
        Preferences.SetInt(Constants.RATE_PREF, Constants.RATE_OK);
        var m = Playing(level);
        Win(m, 0, 0);
        Seconds(4.5f);
        Press("WinHomeButton");
        // After the world's last level there is nothing left to choose, so home leads to the menu;
        // after index 4 it leads to the level select.
        Assert.Equal(scene, SceneLoader.activeScene!.buildIndex);
        Assert.Equal(0, Constants.savingNumber);
    }
}
