using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Keeps a part of a shared page (a button of the canvas every gameplay scene uses) only in the named
/// scenes: anywhere else it switches its object off when it first wakes.
/// </summary>
public sealed class ActiveInScenes : Component
{
    public List<string> scenes = new();

    protected override void Awake()
    {
        if (!scenes.Contains(Scenes.ActiveName))
        {
            GameObject.SetActive(false);
        }
    }
}
