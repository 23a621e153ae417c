using EngineLog = Lantern.Logging.Log;

namespace HotStart;

/// <summary>A hot instance whose life-cycle method logs.</summary>
public class Talker
{
    public string word = "";

    public void Speak() => EngineLog.Warning(word);
}
