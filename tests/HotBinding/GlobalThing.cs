/// <summary>A hot class in the global namespace.</summary>
public class GlobalThing
{
}
