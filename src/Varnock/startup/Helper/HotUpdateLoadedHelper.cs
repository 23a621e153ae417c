using EngineLog = Lantern.Logging.Log;

namespace Varnock.Helper;

/// <summary>The game's hook for native work once start-up is done: called after the hot "RunGame".</summary>
public static class HotUpdateLoadedHelper
{
    /// <summary>Runs after "RunGame"; by default it only says where to put such work.</summary>
    public static void Init() =>
        EngineLog.Info("<color=orange>[HotUpdateLoadedHelper.Init] 这个周期在主工程，在RunGame周期后被调用，需要自行修改Assets/Scripts/Helpers/HotUpdateLoadedHelper文件的Init方法</color>");
}
