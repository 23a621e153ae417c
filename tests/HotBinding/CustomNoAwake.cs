/*
 * Derives straight from the native CustomCarrier adaptor and declares no Awake of its own.
 */
using HotBinding.Native;

namespace HotUpdateScripts;

public class CustomNoAwake : CustomCarrier
{
}
