namespace Tarnwick.Engine;

/// <summary>Where a component stands in its life. Transitions only move forward.</summary>
public enum LifeStage
{
    Created,
    Awake,
    Started,
    Destroying,
    Destroyed,
}
