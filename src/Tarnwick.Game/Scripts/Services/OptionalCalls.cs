using System.Reflection;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Calls into a singleton of a later part of the game by name: the live component in the type's static
/// <c>instance</c> field gets the operation, and when the type, the instance or the operation is not
/// there the call is skipped, as every call into an absent component is.
/// </summary>
public static class OptionalCalls
{
    /// <summary>True when the call was made.</summary>
    public static bool CallInstance(string typeName, string operation)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        ArgumentNullException.ThrowIfNull(operation);
        if (!ComponentTypes.TryFind(typeName, out var type))
        {
            return false;
        }

        var field = type.GetField("instance", BindingFlags.Public | BindingFlags.Static);
        if (field?.GetValue(null) is not Component live || !live.IsAlive)
        {
            return false;
        }

        if (live.TypeInfo.FindOperation(operation, null) == null)
        {
            return false;
        }

        live.GameObject.SendMessage(operation, null, requireReceiver: false);
        return true;
    }
}
