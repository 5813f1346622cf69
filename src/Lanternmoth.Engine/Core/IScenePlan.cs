namespace Lanternmoth.Engine;

/// <summary>A checked scene, ready to create its objects in the given scene.</summary>
public interface IScenePlan
{
    void Build(Runtime runtime, Scene scene);
}
