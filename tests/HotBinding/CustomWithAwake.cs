/*
 * Logs its constructor and its Awake, the latter with value, so the log shows whether value was
 * set in between.
 */
using HotBinding.Native;

namespace HotUpdateScripts;

public class CustomWithAwake : CustomCarrier
{
    public int value;

    public CustomWithAwake() => Calls.Log.Add("CustomWithAwake.ctor");

    private void Awake() => Calls.Log.Add("CustomWithAwake.Awake:" + value);
}
