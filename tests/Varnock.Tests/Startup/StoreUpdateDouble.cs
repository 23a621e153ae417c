using TapSdk.Update;

namespace Varnock.Tests.Startup;

/// <summary>A store update that answers as told (true, false or an error) and counts the games it was asked to open.</summary>
internal sealed class StoreUpdateDouble : IStoreUpdate
{
    public bool? Answer { get; set; } = true;

    public List<string> Opened { get; } = [];

    public Task<bool> OpenGamePage(string appId)
    {
        Opened.Add(appId);
        return Answer is { } answer ? Task.FromResult(answer) : Task.FromException<bool>(new IOException("the store client crashed"));
    }
}
