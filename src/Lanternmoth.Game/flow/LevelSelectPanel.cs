using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The "Levels" card: a tile for every level of the scene list, open up to the reached level
/// with the best stars won there, locked beyond it. Picking an open one loads it through the
/// scene flow, as any level loads (without a life the level itself says so and holds its fire).
/// Filled afresh each time the card opens.
/// </summary>
/// <remarks>
/// The reached level is the stored one (0, or the wrapped 100, read as 1), the level being
/// played, or the level after any level that already holds stars, whichever is furthest: a
/// level the player has won, and the one it leads to, are never shut again.
/// </remarks>
public sealed class LevelSelectPanel : Behaviour
{
    public SceneData? sceneData;
    public Prefab? buttonPrefab;

    /// <summary>Where the tiles go: rows from the top, centred.</summary>
    public RectTransform? grid;
    public int columns = 4;
    public Vector2 cellSize = new(180f, 210f);
    public Vector2 spacing = new(24f, 24f);

    /// <summary>Sum of best stars over every level, "12 / 30". Optional.</summary>
    public Text? starsText;

    private readonly List<LevelSelectButton> _tiles = new();

    public IReadOnlyList<LevelSelectButton> Tiles => _tiles;

    public int LevelCount => sceneData == null ? 0 : Math.Max(sceneData.scenes.Length - 1, 0);

    protected override void OnEnable() => Fill();

    /// <summary>The furthest level open to the player.</summary>
    public int ReachedLevel()
    {
        int levels = LevelCount;
        int reached = Runtime.Prefs.GetInt(StoreKeys.ReachedLevel);
        if (reached is <= 0 or >= 100) reached = 1;
        if (sceneData != null) reached = Math.Max(reached, sceneData.currentSceneIndex);
        // A won level opens the one after it, also when "Next" was never pressed.
        reached = LevelProgress.PastWonLevels(Runtime.Prefs, reached, levels);
        return Math.Clamp(reached, 1, Math.Max(levels, 1));
    }

    public void Fill()
    {
        if (sceneData == null)
        {
            Log.Error("SceneData is not assigned.");
            return;
        }
        if (buttonPrefab == null || grid == null)
        {
            Log.Error($"LevelSelectPanel on '{GameObject.Name}' needs a buttonPrefab and a grid.");
            return;
        }
        int levels = LevelCount;
        while (_tiles.Count < levels)
        {
            var go = buttonPrefab.Instantiate(Runtime, grid.Transform);
            var tile = go.GetComponent<LevelSelectButton>();
            if (tile == null)
            {
                Log.Error($"LevelSelectPanel: the prefab '{buttonPrefab.Name}' has no LevelSelectButton.");
                Destroy(go);
                return;
            }
            go.Name = "Level" + (_tiles.Count + 1).ToString("00", CultureInfo.InvariantCulture);
            var button = go.GetComponent<Button>();
            if (button != null) AudioCue.ButtonCue(Runtime)?.HookButton(button);
            _tiles.Add(tile);
        }
        int reached = ReachedLevel();
        int rows = (levels + columns - 1) / Math.Max(columns, 1);
        for (int i = 0; i < _tiles.Count; i++)
        {
            int level = i + 1;
            var tile = _tiles[i];
            tile.GameObject.SetActive(level <= levels);
            if (level > levels) continue;
            Place(tile, i, levels, rows);
            int stars = Math.Clamp(Runtime.Prefs.GetInt(LevelStars.Key(level)), 0, LevelStars.MaxPerLevel);
            tile.Set(this, level, stars, level > reached, level == sceneData.currentSceneIndex);
        }
        if (starsText != null)
            starsText.text = string.Format(CultureInfo.InvariantCulture, GameFinishedPanel.StarsFormat,
                LevelStars.Total(Runtime.Prefs, levels), levels * LevelStars.MaxPerLevel);
    }

    /// <summary>Loads an open level; a locked one (or one outside the list) loads nothing.</summary>
    public void Choose(int level)
    {
        if (level < 1 || level > LevelCount)
        {
            Log.Warning($"There is no level {level.ToString(CultureInfo.InvariantCulture)}.");
            return;
        }
        if (level > ReachedLevel())
        {
            Log.Info($"Level {level.ToString(CultureInfo.InvariantCulture)} is locked.");
            return;
        }
        var flow = CustomSceneManager.Instance;
        if (flow == null)
        {
            Log.Error("LevelSelectPanel: no live CustomSceneManager; the level cannot load.");
            return;
        }
        // The menu stopped the clock; the level that loads must find it running.
        var menu = Runtime.FindFirst<PauseMenu>();
        if (menu != null) menu.Resume();
        flow.LoadLevel(level);
    }

    private void Place(LevelSelectButton tile, int index, int levels, int rows)
    {
        var rt = tile.GetComponent<RectTransform>();
        if (rt == null || grid == null) return;
        int cols = Math.Max(columns, 1);
        int row = index / cols;
        int col = index % cols;
        // More rows (or a wider row) than the grid holds: every tile shrinks alike, so the last
        // row still shows.
        float needed = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float room = grid.sizeDelta.Y;
        float k = needed > room && room > 0f ? room / needed : 1f;
        int across = Math.Min(cols, levels);
        float wide = across * cellSize.X + (across - 1) * spacing.X;
        if (wide > grid.sizeDelta.X && grid.sizeDelta.X > 0f) k = Math.Min(k, grid.sizeDelta.X / wide);
        var cell = cellSize * k;
        var gap = spacing * k;
        // The last row is centred on its own when it is short.
        int inRow = row == rows - 1 ? levels - row * cols : cols;
        float width = inRow * cell.X + (inRow - 1) * gap.X;
        float x = -width / 2f + cell.X / 2f + col * (cell.X + gap.X);
        float y = -cell.Y / 2f - row * (cell.Y + gap.Y);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = cellSize;
        tile.Transform.LocalScale = new Vector3(k, k, 1f);
        rt.anchoredPosition = new Vector2(x, y);
    }
}
