using Lantern;

namespace HotUpdateScripts;

/// <summary>Hot methods for the bridged UI controls to call; each call is logged with its arguments.</summary>
public class Handlers : ScriptComponent
{
    public void Tap() => Calls.Log.Add("Handlers.Tap");

    public void Again() => Calls.Log.Add("Handlers.Again");

    public void Take(int count, string label) => Calls.Log.Add($"Handlers.Take:{Text(count)},{Text(label)}");

    public void Measure(int x, float b) => Calls.Log.Add($"Handlers.Measure:{x},{b}");

    public void Place(Transform where) => Calls.Log.Add("Handlers.Place:" + where.GetType().Name);

    public void Switch(bool on) => Calls.Log.Add("Handlers.Switch:" + on);

    public void Slide(float value) => Calls.Log.Add("Handlers.Slide:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Pick(int index) => Calls.Log.Add("Handlers.Pick:" + index);

    public void Typed(string text) => Calls.Log.Add("Handlers.Typed:" + text);

    public void Ended(string text) => Calls.Log.Add("Handlers.Ended:" + text);

    // Overloads: the one whose parameters the arguments are read for is the one called.
    public void Mixed(string text) => Calls.Log.Add("Handlers.Mixed(string):" + Text(text));

    public void Mixed(int number) => Calls.Log.Add("Handlers.Mixed(int):" + number);

    public void Pair(bool on, int count) => Calls.Log.Add($"Handlers.Pair:{on},{count}");

    public void Wide(long value) => Calls.Log.Add("Handlers.Wide:" + value);

    public void Like(Flag flag) => Calls.Log.Add("Handlers.Like");

    public void Feel(Mood mood) => Calls.Log.Add("Handlers.Feel:" + mood);

    public void Generic<T>() => Calls.Log.Add("Handlers.Generic");

    public static void Shared(bool on) => Calls.Log.Add("Handlers.Shared:" + on);

    private void Hidden(int secret) => Calls.Log.Add("Handlers.Hidden:" + secret);

    private static string Text(object? value) => value?.ToString() ?? "null";
}

/// <summary>A bool-like hot type, which no toggle method may take.</summary>
public sealed class Flag
{
    public bool value;
}
