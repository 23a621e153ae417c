namespace Lantern.UI.EventSystems;

/// <summary>
/// For a component that implements many handler interfaces but wants only some kinds (an event trigger
/// with entries for a few): kinds it refuses pass on to the parents as if it had no handler.
/// </summary>
public interface IEventKindFilter
{
    bool Handles(EventKind kind);
}
