namespace GamePlay.InitGameAndSDK;

/// <summary>The body of the play-time answer: <c>{"success": ..., "data": {...}}</c>, keys as the field names.</summary>
public sealed class AntiAddictionAPIResult
{
    public bool success;

    public Data? data;

    /// <summary>The answer's "data" record.</summary>
    public sealed class Data
    {
        public int code;
        public bool can_play;
        public string? message;

        /// <summary>Minutes the player may still play today.</summary>
        public int remain_time;

        public int cost_time;

        /// <summary>0: not restricted (enters at once); 1: a minor with a time limit.</summary>
        public int restrict_type;

        public string? title;

        /// <summary>The reminder's text; "${remainTime}" stands for <see cref="remain_time"/>.</summary>
        public string? description;
    }
}
