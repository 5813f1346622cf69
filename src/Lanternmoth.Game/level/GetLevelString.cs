using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>Writes the level number, which is the active scene's build index, into its own label.</summary>
public sealed class GetLevelString : Behaviour
{
    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label is null)
        {
            Log.Warning($"GetLevelString on '{GameObject.Name}' has no label to write into.");
            return;
        }
        label.text = string.Format(CultureInfo.CurrentCulture, "Level\n<size=%100>{0}</size>", Runtime.Scenes.ActiveScene.BuildIndex);
    }
}
