using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The start page's view: at start this object moves to the active level's firing position, raised to eye
/// height and turned like the marker, so the player sees the mission from where they will stand. Without a
/// level or a marker it stays where the scene put it. The player's own camera takes over later.
/// </summary>
public sealed class FiringPositionCamera : Component
{
    public const string MarkerName = "FiringPosition";

    /// <summary>Height of the eye above the marker.</summary>
    public float eyeHeight = 16f;

    protected override void Start() => MoveToFiringPosition();

    /// <summary>Moves to the active level's marker; false (and no move) when there is none.</summary>
    public bool MoveToFiringPosition()
    {
        var marker = FindMarker();
        if (marker == null)
        {
            return false;
        }

        Transform.Position = marker.Position + new Vector3(0f, eyeHeight, 0f);
        Transform.Rotation = marker.Rotation;
        return true;
    }

    private static Transform? FindMarker()
    {
        var manager = LevelManager.instance;
        if (manager == null || !manager.IsAlive)
        {
            return null;
        }

        int n = LevelManager.Run.Number;
        if (n < 0 || n >= manager.levels.Count)
        {
            return null;
        }

        var level = manager.levels[n];
        if (level == null || level.IsDestroyed)
        {
            return null;
        }

        return level.Transform.Find(MarkerName);
    }
}
