/*
 * Ties the button's click to a reload of the current scene through CustomSceneManager, for as long
 * as the component is enabled.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>On a panel's button: plays the current level again.</summary>
public sealed class RestartSceneButton : Behaviour
{
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        if (_button == null)
        {
            Log.Error($"RestartSceneButton on '{GameObject.Name}' needs a Button on the same object.");
            return;
        }
        _button.onClick.AddListener(Restart);
    }

    protected override void OnDisable()
    {
        // The field is null when OnEnable found no Button, and then there is nothing to unhook.
        if (_button != null) _button.onClick.RemoveAllListeners();
    }

    public void Restart()
    {
        var flow = CustomSceneManager.Instance;
        if (flow != null) flow.ReloadCurrentScene();
    }
}
