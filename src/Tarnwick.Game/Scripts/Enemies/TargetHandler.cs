using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A marker on every scoring target of a level (an armed enemy, a bottle): the level counts them.</summary>
public sealed partial class TargetHandler : Component
{
}
