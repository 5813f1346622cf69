/*
 * Gives scene files something to call, and leaves a text trail in a `List<string>` that must be
 * among the runtime's services before the first logged call.
 */
namespace Lanternmoth.Engine.Tests.Scenes;

/// <summary>Methods for configured calls to name; every call goes to the journal its runtime holds.</summary>
public sealed class CallLog : Behaviour
{
    public string who = "";

    private List<string> Journal => Runtime.Services.Get<List<string>>();

    public void Ping() => Journal.Add($"{who}.Ping");

    public void Count(int n) => Journal.Add($"{who}.Count({n})");

    public void Scale(float f) => Journal.Add($"{who}.Scale({f})");

    public void Say(string text) => Journal.Add($"{who}.Say({text})");

    public void Toggle(bool on) => Journal.Add($"{who}.Toggle({on})");

    public void Point(GameObject target) => Journal.Add($"{who}.Point({target.Name})");

    /// <summary>
    /// The words `int` and `text` in the entries tell which overload was chosen for an argument.
    /// </summary>
    public void Play(int track) => Journal.Add($"{who}.Play(int {track})");

    public void Play(string track) => Journal.Add($"{who}.Play(text {track})");

    /// <summary>
    /// Returns a value, which makes it a method that a configured call must refuse.
    /// </summary>
    public int Answer() => 42;

    public float Volume { get; set; }
}
