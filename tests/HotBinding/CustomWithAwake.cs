using HotBinding.Native;

namespace HotUpdateScripts;

public class CustomWithAwake : CustomCarrier
{
    public int value;

    private void Awake() => Calls.Log.Add("CustomWithAwake.Awake:" + value);
}
