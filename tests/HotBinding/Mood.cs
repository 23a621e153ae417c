/*
 * Names two moods, Calm as 0 and Angry as 1, for parameters such as that of Handlers.Feel.
 */
namespace HotUpdateScripts;

public enum Mood
{
    Calm,
    Angry,
}
