namespace Lantern.Audio;

/// <summary>A sound that was started audibly (or a silent loop that became audible, each time): which clip, from which object, how loud, in which frame.</summary>
/// <param name="Clip">The clip's name ("coin" for ".../Audio/coin.wav").</param>
/// <param name="AssetPath">The clip's asset path; empty for a clip made at run time.</param>
/// <param name="Source">The name of the object whose audio source played it.</param>
/// <param name="Volume">The loudness it started at, with the source's and the global volume applied.</param>
/// <param name="Loop">True for a looping sound.</param>
/// <param name="OneShot">True when started by <see cref="AudioSource.PlayOneShot"/>.</param>
/// <param name="Frame">The frame count when it started (for a loop started silently: when it was first heard).</param>
public sealed record PlayedSound(string Clip, string AssetPath, string Source, float Volume, bool Loop, bool OneShot, int Frame);
