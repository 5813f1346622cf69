/*
 * Hooks the Button on the same object while this component is enabled, so a click asks the live
 * CustomSceneManager for the next scene.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>On a level-end panel's button: moves on to the next level.</summary>
public sealed class NextLevelButton : Behaviour
{
    private Button? _button;

    protected override void OnEnable()
    {
        Log.Info("OnEnable called: Adding listener");
        _button = GetComponent<Button>();
        if (_button == null)
        {
            Log.Error($"NextLevelButton on '{GameObject.Name}' needs a Button on the same object.");
            return;
        }
        _button.onClick.AddListener(NextLevel);
    }

    protected override void OnDisable()
    {
        // Emptying the list here keeps a disable and re-enable from adding NextLevel twice, which
        // would ask for two scenes on one click.
        if (_button != null) _button.onClick.RemoveAllListeners();
    }

    public void NextLevel()
    {
        Log.Info("Next Button Clicked");
        var flow = CustomSceneManager.Instance;
        if (flow != null) flow.LoadNextScene();
    }
}
