namespace Tarnwick.Services;

/// <summary>Stand-ins for the phone's services live in this assembly.</summary>
internal static class ServiceMarker
{
}
