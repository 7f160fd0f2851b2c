using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game;

/// <summary>
/// The scope overlay's look: its parts (reticle and dark edges, the children of this object) show only
/// while the picture comes from the player's own camera. When another camera takes over (the level's
/// camera showing the enemy who got away), the overlay stays switched on as the mission set it but
/// draws nothing over that view.
/// </summary>
public sealed class ScopeView : Component
{
    private bool _shown = true;

    /// <summary>True while the overlay's parts are drawn.</summary>
    public bool Shown => _shown;

    protected override void OnEnable() => Apply(ThroughPlayersEye());

    protected override void LateUpdate()
    {
        bool show = ThroughPlayersEye();
        if (show != _shown)
        {
            Apply(show);
        }
    }

    private static bool ThroughPlayersEye()
    {
        var drawing = Camera.Main;
        var player = SetPlayerPosition.instance?.currentPlayer;
        if (drawing == null || player == null || player.IsDestroyed)
        {
            return drawing == null;
        }

        return drawing.Transform.IsChildOf(player.Transform);
    }

    private void Apply(bool show)
    {
        _shown = show;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(show);
        }
    }
}
