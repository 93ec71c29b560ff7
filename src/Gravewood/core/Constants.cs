using System.Globalization;
using Gravewood.Engine.Storage;

namespace Gravewood;

/// <summary>
/// The game's shared vocabulary: every stored key, the accessors with their fallbacks, the values that
/// live for the whole run across scenes, tags, scene indices, control and enemy-kind names.
/// Accessors read the store anew on every call; an absent key and an empty string mean the same.
/// </summary>
public static class Constants
{
    // stored keys
    public const string SAVED_COINS = "totalSavedCoins";
    public const string SELECTED_SKIN = "selectedSkin";
    public const string MACHINE_GUN_NAME = "mg57";
    public const string SHOT_GUN_NAME = "ag30";
    public const string WEAPON_SELECTED_TYPE = "weapenSelected";
    public const string WEAPON_NUMBER = "weaponNumber";
    public const string FOREST_LEVEL_KEY = "00,";
    public const string CASTLE_LEVEL_KEY = "01,";
    // the highest Forest level index won: the menu's continue plays the Forest level after it; Castle wins leave it
    public const string LAST_LEVEL_SAVED = "lastLevelSaved";
    public const string LAST_SEEN_PREF = "lastSeenPref";
    public const string RATE_PREF = "ratePref";
    public const string MUSIC_PREF = "musicPref";
    public const string SOUND_FX_PREF = "soundPref";
    public const string MUSIC_VOLUME_PREF = "musicVolumePref";
    public const string SOUND_VOLUME_PREF = "soundVolumePref";
    public const string TUTORIAL_COMPLETE_PREF = "tutorialCompletePref";
    public const string MOVEMENT_RIGHT_PREF = "moveRightPref";
    public const string MOVEMENT_LEFT_PREF = "moveLeftPref";
    public const string JUMP_PREF = "moveJumpPref";
    public const string SHOOT_PREF = "moveShootPref";

    // stored values
    public const string OK = "1";
    public const string NOT_OK = "0";
    public const int RATE_OK = 1;
    public const int RATE_NOT_OK = 0;
    public const string SWORD_SELECTED = "0";
    public const string PISTOL_SELECTED = "1";
    public const string MACHINE_GUN_SELECTED = "2";
    public const string BIG_GUN_SELECTED = "3";
    public const string FOREST_WORLD_CODE = "0";
    public const string CASTLE_WORLD_CODE = "1";
    // what a bought character, gun or open world holds under its key
    public const string BOUGHT = "ok";
    public const string WORLD_OPEN = "OK";
    public const string DEFAULT_SKIN = "YoungBuck";
    public const float DEFAULT_MUSIC_VOLUME = 0.5f;
    public const float DEFAULT_SOUND_VOLUME = 1f;
    // the level whose stars open the Castle world (the fifteenth of the Forest)
    public const int WORLD_UNLOCK_LEVEL = 14;

    // scene indices in build order
    public const int MENU_SCENE = 0;
    public const int LEVEL_SCENE = 1;
    public const int GAME_SCENE = 2;

    // touch controls
    public const string JOYSTICK = "MovementJoyStick";
    public const string JUMP_BUTTON = "Jump";
    public const string FIRE_BUTTON = "Fire";
    public const string WEAPON_SELECT_BUTTON = "WeapeonSelect";

    // enemy kinds, found inside an enemy object's name
    public const string ENEMY_UNARMED_1_NAME = "Unarmed";
    public const string ENEMY_CRAWLING_NAME = "Crawling";
    public const string ENEMY_DEFENSIVE_NAME = "Defensive";
    public const string ENEMY_WITH_MELEE = "Melee";

    // tags
    public const string PLAYER_TAG = "Player";
    public const string PLAYER_BIG_BOSS_ATTACK_COLLIDER = "Player_big_boss_attack_collider";
    public const string PLAYER_SWORD_TAG = "Sword";
    public const string PLAYER_BULLET_TAG = "Bullet";
    public const string CENTER_BULLET_TAG = "CenterBullet";
    public const string PLAYER_LEFT_HAND_TAG = "Player_Left_hand";
    public const string PLAYER_RIGHT_HAND_TAG = "Player_Right_hand";
    public const string PLAYER_TORSO_TAG = "player_torso";
    public const string PLAYER_HEAD_TAG = "player_head";
    public const string PLAYER_WAIST_TAG = "player_waist";
    public const string PLAYER_L_F_TAG = "player_l_foot";
    public const string PLAYER_WATER_COLLIDER = "Player_Water_Collider";
    public const string GROUND_TAG = "Ground_tag";
    public const string WOODEN_BOX_TAG = "WoodenBox";
    public const string ENEMY_SWORD_COLLIDER_TAG = "Sword_Collider";
    public const string ENEMY_TORSO_TAG = "Enemy_torso";
    public const string ENEMY_HEAD_TAG = "Enemy_head";
    public const string ENEMY_SHIELD_TAG = "Enemy_shield";
    public const string ENEMEY_BACK_COLLIDER = "EnemyBackCollider";
    public const string ENEMY_RANGED_TORSO_TAG = "Ranged_enemy_torso";
    public const string ENEMY_RANGED_HEAD_TAG = "Ranged_enemy_head";
    public const string ENEMY_RANGED_SWORD_COLLIDER = "Ranged_enemy_sword_collider";
    public const string BIG_ENEMY_TORSO = "Big_enemy_torso";
    public const string BIG_ENEMY_HEAD = "Big_enemy_head";
    public const string BIG_ENEMY_LEG = "Big_enemy_leg";
    public const string Enemy_BULLET_DESTROYER = "Enemy_bullet_destroyer";
    public const string SCENE_MANAGER_TAG = "SceneManager";
    public const string LEVEL_SOUND_TAG = "LevelSoundTag";
    public const string RIGHT_COLLIDER_TAG = "RightCollider";
    public const string LEFT_COLLIDER_TAG = "LeftCollider";

    // enemy animator parameters
    public static readonly int ENEMEY_CAN_ATTACK_ANIM = NameHash.Of("canAttack");
    public static readonly int ENEMY_DEAD_ANIM = NameHash.Of("isDead");
    public static readonly int ENEMY_HURT_ANIM = NameHash.Of("isHurt");
    public static readonly int ENEMY_IDLE_ANIM = NameHash.Of("isGameOver");
    public static readonly int ENEMY_MOVE_ANIM = NameHash.Of("velocity");
    public static readonly int ENEMY_GAME_OVER = NameHash.Of("isGameOver");

    // values kept in memory for the whole run
    static int selectedLevel;
    public static WORLDS selectedWorld = WORLDS.Forest;
    public static bool isSessonStart;
    public static bool isGameOver;
    public static int savingNumber;
    public static int adsCounter;

    /// <summary>Zero-based index of the level the game scene plays.</summary>
    public static int SELECTED_LEVEL
    {
        get => selectedLevel;
        set => selectedLevel = value;
    }

    /// <summary>Puts the in-memory values back to an app start (each headless run is one).</summary>
    internal static void ResetRunValues()
    {
        selectedLevel = 0;
        selectedWorld = WORLDS.Forest;
        isSessonStart = false;
        isGameOver = false;
        savingNumber = 0;
        adsCounter = 0;
    }

    static int negativeBalanceLogged;

    /// <summary>The coin balance; a negative stored balance (an older build's wrap-around) counts as 0.</summary>
    public static int GetSavedCoins()
    {
        int coins = Preferences.GetInt(SAVED_COINS, 0);
        if (coins >= 0) return coins;
        if (negativeBalanceLogged != coins)
        {
            negativeBalanceLogged = coins;
            Log.Warn($"{SAVED_COINS} holds {coins}; a balance is never below 0, so it counts as 0");
        }
        return 0;
    }

    /// <summary>Adds coins to the balance, stopping at the largest balance instead of wrapping below zero; returns the new balance.</summary>
    public static int AddSavedCoins(int amount)
    {
        int balance = (int)Math.Clamp((long)GetSavedCoins() + amount, 0L, int.MaxValue);
        Preferences.SetInt(SAVED_COINS, balance);
        return balance;
    }

    public static string GetSelectedSkin()
    {
        string skin = Preferences.GetString(SELECTED_SKIN);
        return skin.Length == 0 ? DEFAULT_SKIN : skin;
    }

    /// <summary>"1" for absent, empty or "1"; "2" for "2"; "3" for anything else.</summary>
    public static string GetSelectedWeapon()
    {
        string code = Preferences.GetString(WEAPON_SELECTED_TYPE);
        if (code.Length == 0 || code == PISTOL_SELECTED) return PISTOL_SELECTED;
        if (code == MACHINE_GUN_SELECTED) return MACHINE_GUN_SELECTED;
        return BIG_GUN_SELECTED;
    }

    /// <summary>Stores a level's stars in the selected world; stars for Forest level 14 also open the Castle.</summary>
    public static void SaveLevel(string level, string stars)
    {
        if (selectedWorld == WORLDS.Castle)
        {
            Preferences.SetString(CASTLE_LEVEL_KEY + level, stars);
            return;
        }
        Preferences.SetString(FOREST_LEVEL_KEY + level, stars);
        if (int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index == WORLD_UNLOCK_LEVEL)
            Preferences.SetString(nameof(WORLDS.Castle), WORLD_OPEN);
    }

    /// <summary>The stars stored for a level of the selected world, or null when it is not finished.</summary>
    public static string? GetSavedLevel(string level)
    {
        string prefix = selectedWorld == WORLDS.Castle ? CASTLE_LEVEL_KEY : FOREST_LEVEL_KEY;
        return NullIfEmpty(Preferences.GetString(prefix + level));
    }

    /// <summary>The index of the highest level finished so far, or null when none is.</summary>
    public static string? GetLastSavedLevel() => NullIfEmpty(Preferences.GetString(LAST_LEVEL_SAVED));

    public static bool CanPlayMusic() => IsOnOrAbsent(MUSIC_PREF);

    public static bool CanPlaySound() => IsOnOrAbsent(SOUND_FX_PREF);

    public static float GetMusicVolume() => ReadVolume(MUSIC_VOLUME_PREF, DEFAULT_MUSIC_VOLUME);

    public static float GetSoundFxVolume() => ReadVolume(SOUND_VOLUME_PREF, DEFAULT_SOUND_VOLUME);

    /// <summary>The text a volume is stored as; it reads back the same on every machine language.</summary>
    public static string FormatVolume(float volume) => volume.ToString(CultureInfo.InvariantCulture);

    public static bool isTutotrialComplete() => Preferences.GetString(TUTORIAL_COMPLETE_PREF) == OK;

    public static bool CheckTutorialPref(string key) => Preferences.GetString(key) == OK;

    /// <summary>1 when any gun has been bought, else 0 (not how many).</summary>
    public static int GetWeaponNumber() => Preferences.GetInt(WEAPON_NUMBER, 0) > 0 ? 1 : 0;

    static bool IsOnOrAbsent(string key)
    {
        string flag = Preferences.GetString(key);
        return flag.Length == 0 || flag == OK;
    }

    // a value the game never writes (garbage, NaN) falls back to the default; the rest is kept in 0..1
    static float ReadVolume(string key, float fallback)
    {
        string text = Preferences.GetString(key);
        if (text.Length == 0) return fallback;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v)) return fallback;
        return Math.Clamp(v, 0f, 1f);
    }

    static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
