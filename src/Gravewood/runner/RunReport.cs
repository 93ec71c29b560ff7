/*
 * Gathers the state of the game at the end of a run and writes it as indented JSON. Collect copies
 * the global state into a new report, then lets CollectLevel and CollectPanels add what the loaded
 * scene holds. The caller sets quit and unsaved afterwards, so both must be filled in before Write
 * or ToJson runs. ToJson goes through Write, which keeps the text and the file form the same.
 */
using System.IO;
using System.Text;
using System.Text.Json;

namespace Gravewood;

/// <summary>
/// What a headless run ends with, as one JSON object. Values the game does not have yet are null;
/// each is filled in one line of <see cref="Collect"/>.
/// </summary>
public sealed class RunReport
{
    public int? scene;
    public string? gameState;
    public int? level;
    public float timeScale;
    public bool hasPlayer;
    /// <summary>
    /// Meaningful only while hasPlayer is true: Write puts them inside the player object, which is
    /// null otherwise.
    /// </summary>
    public float? playerX, playerY;
    public string? playerState, combatState;
    public float? health;
    public int? coinsGained, enemiesKilled, currentLevelCoinNumber, currentLevelEnemiesNumber, starsToshow;
    public readonly List<string> activePanels = new();
    /// <summary>The object that has the keyboard and pad focus, and whether the game asked to quit.</summary>
    public string? focus;
    public bool quit;
    public List<(string key, object value)> preferences = new();
    public int frames;
    public float seconds;
    public int errors;
    /// <summary>Stored keys whose values never reached the store's file; empty when all was saved.</summary>
    public List<string> unsaved = new();

    /// <summary>
    /// Reads live state, so it has to run while the scene is still loaded; the runner also calls it
    /// before closing the store whose values it snapshots. The level starts as the selected one and
    /// is replaced by the scene manager's own when there is one, so a menu scene still reports a
    /// level.
    /// </summary>
    public static RunReport Collect()
    {
        var r = new RunReport
        {
            scene = SceneLoader.activeScene?.buildIndex,
            gameState = null,
            level = Constants.SELECTED_LEVEL,
            timeScale = Time.timeScale,
            hasPlayer = false,
            coinsGained = null,
            enemiesKilled = null,
            currentLevelCoinNumber = null,
            currentLevelEnemiesNumber = null,
            starsToshow = null,
            preferences = RunStore.Snapshot(),
            frames = Time.frameCount,
            seconds = Time.unscaledTime,
            errors = FrameLoop.ExceptionCount,
            focus = FocusNavigator.current?.gameObject.name,
        };
        if (SceneManger.sceneMangerSingleTone is { } m) CollectLevel(r, m);
        CollectPanels(r.activePanels);
        return r;
    }

    /// <summary>
    /// Fills the values only a level has. Without a player it returns early, leaving hasPlayer
    /// false; a player without a script still gets a position, but his states stay null.
    /// </summary>
    static void CollectLevel(RunReport r, SceneManger m)
    {
        r.gameState = m.gameState.ToString();
        r.level = m.level;
        r.coinsGained = m.coinsGained;
        r.enemiesKilled = m.enemiesKilled;
        r.currentLevelCoinNumber = m.currentLevelCoinNumber;
        r.currentLevelEnemiesNumber = m.currentLevelEnemiesNumber;
        r.starsToshow = m.starsToshow;
        if (m.player == null) return;
        r.hasPlayer = true;
        var p = m.player.transform.position;
        r.playerX = p.X;
        r.playerY = p.Y;
        if (m.playerScript is { } player)
        {
            r.playerState = player.currentState.ToString();
            r.combatState = player.combatState.ToString();
        }
        if (m.player.GetComponent<PlayerHealthController>() is { } health) r.health = health.sliderValue;
    }

    /// <summary>Panels are the active objects whose name ends in "Panel" ("PausePanel", "DailyGiftPanel"; not "JumpPanelCloseButton").</summary>
    static void CollectPanels(List<string> into)
    {
        // Names are added as found, so two active panels with the same name appear twice.
        foreach (var t in GameObject.FindObjectsOfType<Transform>())
            if (t.gameObject.name.EndsWith("Panel", StringComparison.OrdinalIgnoreCase)) into.Add(t.gameObject.name);
    }

    /// <summary>
    /// Leaves the stream open, since disposing the JSON writer does not close a stream it was
    /// given; the caller still owns it. Its signature is what AtomicFile.Write takes as a callback.
    /// </summary>
    public void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        Number(w, "scene", scene);
        // A null string is written as JSON null, so gameState keeps its key outside a level.
        w.WriteString("gameState", gameState);
        Number(w, "level", level);
        w.WriteNumber("timeScale", timeScale);
        if (hasPlayer)
        {
            w.WriteStartObject("player");
            Number(w, "x", playerX);
            Number(w, "y", playerY);
            w.WriteString("state", playerState);
            w.WriteString("combatState", combatState);
            Number(w, "health", health);
            w.WriteEndObject();
        }
        else w.WriteNull("player");
        Number(w, "coinsGained", coinsGained);
        Number(w, "enemiesKilled", enemiesKilled);
        Number(w, "currentLevelCoinNumber", currentLevelCoinNumber);
        Number(w, "currentLevelEnemiesNumber", currentLevelEnemiesNumber);
        Number(w, "starsToshow", starsToshow);
        w.WriteStartArray("activePanels");
        foreach (var p in activePanels) w.WriteStringValue(p);
        w.WriteEndArray();
        if (focus != null) w.WriteString("focus", focus);
        else w.WriteNull("focus");
        w.WriteBoolean("quit", quit);
        w.WriteStartObject("preferences");
        foreach (var (key, value) in preferences)
        {
            // Integers stay JSON numbers and any other value becomes text: a stored 3 gives 3, a
            // stored "3" gives "3".
            if (value is int i) w.WriteNumber(key, i);
            else w.WriteString(key, value.ToString());
        }
        w.WriteEndObject();
        w.WriteNumber("frames", frames);
        w.WriteNumber("seconds", seconds);
        w.WriteNumber("errors", errors);
        // Derived from the list below it, so the two cannot disagree.
        w.WriteBoolean("saved", unsaved.Count == 0);
        w.WriteStartArray("unsaved");
        foreach (var k in unsaved) w.WriteStringValue(k);
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    public string ToJson()
    {
        using var ms = new MemoryStream();
        Write(ms);
        // Write has flushed and disposed its writer by now, so the memory stream holds the whole
        // object.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static void Number(Utf8JsonWriter w, string name, int? v)
    {
        if (v is { } x) w.WriteNumber(name, x); else w.WriteNull(name);
    }

    /// <summary>
    /// NaN and the infinities have no JSON number form and the writer throws on them, so they
    /// become null and the rest of the report is still written.
    /// </summary>
    static void Number(Utf8JsonWriter w, string name, float? v)
    {
        if (v is { } x && float.IsFinite(x)) w.WriteNumber(name, x); else w.WriteNull(name);
    }
}
