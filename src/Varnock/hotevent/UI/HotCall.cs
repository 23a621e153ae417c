using Lantern.Scripting;

namespace Varnock.Pro.Runtime.UI;

/// <summary>A bound hot event: the instance every call goes to and the one method called.</summary>
internal sealed record HotCall(object Target, HotMethod Method);
