namespace GamePlay.Tool;

/// <summary>The write queue of one file name: the byte arrays still to hand over, oldest first, and the callback that writes one.</summary>
public sealed class WriteTaskData
{
    /// <summary>The arrays waiting, in the order they were added.</summary>
    public Queue<byte[]> writeList = new();

    /// <summary>Writes one array of the file (file name, bytes); the one given when the queue was made.</summary>
    public Action<string, byte[]>? writeAction;
}
