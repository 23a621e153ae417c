namespace Lantern.UI.EventSystems;

/// <summary>Marks the handler interfaces of UI events; a component implements those of the kinds it handles.</summary>
public interface IEventHandler
{
}
