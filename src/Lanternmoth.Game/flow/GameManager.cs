using System.Globalization;
using Lanternmoth.Engine;
using QuillonClient;

namespace Lanternmoth.Game;

/// <summary>
/// Survives every scene change: holds the backend's user record for the whole run, and a
/// target counter with its label that a level may bind to a channel.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The first manager created in the run; later ones destroy themselves.</summary>
    public static GameManager? Instance { get; set; }

    public int targetValue = 10;

    public Text? targetText;

    /// <summary>The latest user record handled by the account sync, or none.</summary>
    public UserModel? userModel;

    /// <summary>Set when the record kept on the device was read back; nothing reads it.</summary>
    public bool isUserLoggedIn;

    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    public void DecreaseTargetValue()
    {
        if (targetValue >= 1) targetValue--;
    }

    public void UpdateTargetText()
    {
        if (targetText == null) return;
        targetText.text = targetValue.ToString(CultureInfo.InvariantCulture);
    }
}
