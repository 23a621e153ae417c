/*
 * Derives from FieldlessCarrier, so its HotInstance and Domain are null whatever is bound to it.
 */
using HotBinding.Native;

namespace HotUpdateScripts;

public class Fieldless : FieldlessCarrier
{
}
