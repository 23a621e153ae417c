#!/usr/bin/env python3
"""Synthesises the game's short sounds and its two music loops into content/Audio as 16-bit mono WAV files.

Every sound is made here from sine partials, filtered noise and envelopes, so the files can be
remade at any time: `python3 content/make_sounds.py`. Only the standard library is used; the noise
is seeded, so the same script always writes the same bytes. The sounds are kept soft (peaks at
about half of full scale) and short, with fades at both ends so nothing clicks. The sounds are at 22050 Hz;
the music loops, a few bars of pentatonic melody each, are at 11025 Hz to keep the files small, and are
mixed round in a circle (tails of the last notes fall into the first beats) so they repeat without a seam.
"""

import math
import random
import struct
import wave
from pathlib import Path

RATE = 22050
OUT = Path(__file__).resolve().parent / "Audio"
PEAK = 0.5


def tone(freq, seconds, decay, partials=((1, 1.0),), attack=0.004, vibrato=(0.0, 0.0), glide=1.0):
    """A plucked or struck tone: partials (ratio, level) under an exponential decay (seconds to fall to 1/e)."""
    n = int(seconds * RATE)
    out = []
    phases = [0.0] * len(partials)
    for i in range(n):
        t = i / RATE
        f = freq * (glide ** (t / seconds)) * (1 + vibrato[1] * math.sin(2 * math.pi * vibrato[0] * t))
        # A short release at the end, so a tone cut before it died away still ends softly.
        env = min(1.0, t / attack, (seconds - t) / 0.06) * math.exp(-t / decay)
        v = 0.0
        for k, (ratio, level) in enumerate(partials):
            phases[k] += 2 * math.pi * f * ratio / RATE
            # Higher partials die sooner, as they do on real bells and strings.
            v += level * math.sin(phases[k]) * math.exp(-t * (ratio - 1) / (decay * 4 + 1e-9))
        out.append(v * env)
    return out


def noise(seconds, rng):
    return [rng.uniform(-1, 1) for _ in range(int(seconds * RATE))]


def biquad_bandpass(samples, centre, q):
    w = 2 * math.pi * centre / RATE
    alpha = math.sin(w) / (2 * q)
    b0, b1, b2 = alpha, 0.0, -alpha
    a0, a1, a2 = 1 + alpha, -2 * math.cos(w), 1 - alpha
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for x in samples:
        y = (b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2) / a0
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def lowpass(samples, cutoff):
    k = 1 - math.exp(-2 * math.pi * cutoff / RATE)
    y = 0.0
    out = []
    for x in samples:
        y += k * (x - y)
        out.append(y)
    return out


def envelope(samples, shape):
    n = len(samples)
    return [s * shape(i / RATE, n / RATE) for i, s in enumerate(samples)]


def mix(*tracks):
    """Adds tracks given as (start seconds, samples, level)."""
    length = max(int(start * RATE) + len(samples) for start, samples, _ in tracks)
    out = [0.0] * length
    for start, samples, level in tracks:
        offset = int(start * RATE)
        for i, s in enumerate(samples):
            out[offset + i] += s * level
    return out


def finish(samples, peak=PEAK, fade_in=0.003, fade_out=0.04):
    """Normalises to the peak and fades both ends so the sound starts and stops without a click."""
    top = max(abs(s) for s in samples) or 1.0
    n = len(samples)
    fi, fo = max(1, int(fade_in * RATE)), max(1, int(fade_out * RATE))
    out = []
    for i, s in enumerate(samples):
        g = min(1.0, i / fi, (n - 1 - i) / fo)
        out.append(s / top * peak * g)
    return out


def note(name):
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    return 440.0 * 2 ** ((names[name[0]] + (int(name[-1]) - 4) * 12) / 12)


BELL = ((1, 1.0), (2.76, 0.35), (5.4, 0.18), (8.93, 0.08))
PLUCK = ((1, 1.0), (2, 0.3), (3, 0.12))


def tap(rng):
    """A soft wooden click: a short high blip over a tiny burst of filtered noise."""
    blip = tone(1400, 0.06, 0.012, ((1, 1.0), (2.1, 0.2)), attack=0.0015)
    knock = envelope(lowpass(noise(0.03, rng), 3000), lambda t, d: math.exp(-t / 0.004))
    return finish(mix((0, blip, 1.0), (0, knock, 0.5)), peak=0.42)


def cook_start(rng):
    """Oil catching: a soft whoomp, then a sizzle of crackles that swells and settles."""
    whoomp = tone(110, 0.25, 0.08, ((1, 1.0), (1.5, 0.3)), attack=0.01, glide=1.6)
    hiss = envelope(biquad_bandpass(noise(0.7, rng), 5000, 0.8), lambda t, d: min(1, t / 0.12) * math.exp(-max(0, t - 0.15) / 0.3))
    crackle = [0.0] * len(hiss)
    for _ in range(40):
        at = rng.randrange(len(crackle) - 200)
        level = rng.uniform(0.3, 1.0) * math.exp(-at / RATE / 0.35)
        for i in range(60):
            crackle[at + i] += level * rng.uniform(-1, 1) * math.exp(-i / 12)
    return finish(mix((0, whoomp, 0.6), (0.02, hiss, 0.5), (0.05, lowpass(crackle, 7000), 0.5)), peak=0.4)


def cook_done(rng):
    """A small bright bell, struck twice: the dish is ready."""
    first = tone(note("A5"), 1.1, 0.35, BELL, attack=0.002)
    second = tone(note("E6"), 1.0, 0.3, BELL, attack=0.002)
    return finish(mix((0, first, 1.0), (0.14, second, 0.8)))


def coin(rng):
    """Two bright metal clinks, the second higher."""
    partials = ((1, 1.0), (2.4, 0.45), (3.9, 0.2))
    a = tone(note("C7") * 1.0, 0.25, 0.06, partials, attack=0.001)
    b = tone(note("G7") * 1.0, 0.3, 0.08, partials, attack=0.001)
    tick = envelope(biquad_bandpass(noise(0.02, rng), 6000, 1.5), lambda t, d: math.exp(-t / 0.003))
    return finish(mix((0, tick, 0.6), (0, a, 0.8), (0.07, tick, 0.5), (0.07, b, 1.0)), peak=0.45)


def served(rng):
    """A happy rising arpeggio, plucked, with the top note left ringing."""
    tracks = [(i * 0.075, tone(note(n), 0.6 if i < 3 else 0.9, 0.2 if i < 3 else 0.3, PLUCK), 0.8 + 0.1 * i)
              for i, n in enumerate(("C5", "E5", "G5", "C6"))]
    return finish(mix(*tracks))


def customer_leave(rng):
    """Two soft low notes falling away: someone left without being served."""
    first = tone(note("G3"), 0.35, 0.25, ((1, 1.0), (2, 0.25), (3, 0.08)), attack=0.03, vibrato=(5, 0.004))
    second = tone(note("D3"), 0.8, 0.28, ((1, 1.0), (2, 0.25), (3, 0.08)), attack=0.03, vibrato=(5, 0.006), glide=0.97)
    return finish(lowpass(mix((0, first, 0.9), (0.22, second, 1.0)), 1200), peak=0.45)


def leaflet(rng):
    """Paper handed over: short rustles of band-limited noise."""
    out = [0.0] * int(0.42 * RATE)
    for start, length, centre in ((0.0, 0.09, 3200), (0.08, 0.12, 2400), (0.2, 0.16, 2900)):
        burst = biquad_bandpass(noise(length, rng), centre, 0.9)
        burst = envelope(burst, lambda t, d: math.sin(math.pi * t / d) ** 2 * (0.6 + 0.4 * abs(math.sin(t * 140))))
        offset = int(start * RATE)
        for i, s in enumerate(burst):
            out[offset + i] += s
    return finish(out, peak=0.38)


def purchase(rng):
    """A coin and a bright three-note chime: something was bought."""
    clink = coin(rng)
    chime = [(0.1 + i * 0.08, tone(note(n), 0.7, 0.3, BELL), 0.7) for i, n in enumerate(("G5", "C6", "E6"))]
    sparkle = tone(note("C7"), 0.5, 0.15, ((1, 1.0),), attack=0.002)
    return finish(mix((0, clink, 0.7), *chime, (0.3, sparkle, 0.3)))


SOUNDS = {
    "tap": tap,
    "cook_start": cook_start,
    "cook_done": cook_done,
    "coin": coin,
    "served": served,
    "customer_leave": customer_leave,
    "leaflet": leaflet,
    "purchase": purchase,
}


MUSIC_RATE = 11025


def loop_mix(beats, bpm, notes):
    """A loop of whole beats; notes are (beat, samples, level), and what rings past the end wraps to the start."""
    n = int(round(beats * 60 / bpm * RATE))
    out = [0.0] * n
    for beat, samples, level in notes:
        offset = int(round(beat * 60 / bpm * RATE))
        for i, s in enumerate(samples):
            out[(offset + i) % n] += s * level
    return out


def round_lowpass(samples, cutoff):
    """A low-pass of a loop: run over it twice, so the filter enters the loop as it leaves it and adds no seam."""
    return lowpass(samples + samples, cutoff)[len(samples):]


def to_music_rate(samples):
    """Halves the rate after a low-pass, so nothing above the new limit folds back as a whistle."""
    smooth = round_lowpass(round_lowpass(samples, 4200), 4200)
    return [(smooth[i] + smooth[i + 1]) / 2 for i in range(0, len(smooth) - 1, 2)]


def normalise(samples, peak):
    top = max(abs(s) for s in samples) or 1.0
    return [s / top * peak for s in samples]


ZITHER = ((1, 1.0), (2, 0.45), (3, 0.2), (4, 0.08))


def pluck(name, beats, bpm, decay=0.45, partials=ZITHER):
    return tone(note(name), beats * 60 / bpm, decay, partials, attack=0.006, vibrato=(5.5, 0.003))


def music_teahouse(rng):
    """The teahouse at night: a slow zither melody in C pentatonic over soft low notes, four bars, looping."""
    bpm = 84
    # Beat, note, length in beats: the melody rises, rests on A, falls back and leads home to C.
    melody = [
        (0, "E5", 1), (1, "G5", 1), (2, "A5", 1.5), (3.5, "G5", 0.5),
        (4, "E5", 1), (5, "D5", 1), (6, "C5", 2),
        (8, "D5", 1), (9, "E5", 1), (10, "G5", 1.5), (11.5, "E5", 0.5),
        (12, "D5", 1), (13, "A4", 1), (14, "C5", 2),
    ]
    bass = [(0, "C3"), (2, "G3"), (4, "A2"), (6, "E3"), (8, "F2"), (10, "C3"), (12, "G2"), (14, "D3")]
    notes = [(b, pluck(n, length + 1.5, bpm, decay=0.55), 0.8) for b, n, length in melody]
    notes += [(b, tone(note(n), 2.5 * 60 / bpm, 0.9, ((1, 1.0), (2, 0.3), (3, 0.1)), attack=0.02), 0.6) for b, n in bass]
    # A small bell at the top of each half, far behind the melody.
    notes += [(b, tone(note(n), 2.0, 0.6, BELL, attack=0.003), 0.12) for b, n in ((3, "A6"), (11, "G6"))]
    return normalise(to_music_rate(round_lowpass(loop_mix(16, bpm, notes), 5000)), 0.42)


def music_festival(rng):
    """The lantern festival: a quicker, brighter tune in G pentatonic with a drum on each beat, four bars, looping."""
    bpm = 120
    melody = [
        (0, "D5", 0.5), (0.5, "E5", 0.5), (1, "G5", 1), (2, "A5", 0.5), (2.5, "G5", 0.5), (3, "E5", 1),
        (4, "D5", 0.5), (4.5, "B4", 0.5), (5, "D5", 1), (6, "E5", 1), (7, "G5", 1),
        (8, "A5", 0.5), (8.5, "B5", 0.5), (9, "D6", 1), (10, "B5", 0.5), (10.5, "A5", 0.5), (11, "G5", 1),
        (12, "E5", 0.5), (12.5, "D5", 0.5), (13, "E5", 1), (14, "G5", 2),
    ]
    bass = [(b, n) for b, n in ((0, "G2"), (2, "D3"), (4, "E2"), (6, "B2"), (8, "C3"), (10, "G2"), (12, "D3"), (14, "G2"))]
    notes = [(b, pluck(n, length + 0.8, bpm, decay=0.28), 0.8) for b, n, length in melody]
    notes += [(b, pluck(n, 2.2, bpm, decay=0.5, partials=((1, 1.0), (2, 0.35))), 0.55) for b, n in bass]
    drum = envelope(mix((0, tone(90, 0.25, 0.07, ((1, 1.0),), attack=0.002, glide=0.6), 1.0),
                        (0, lowpass(noise(0.05, rng), 1500), 0.3)), lambda t, d: 1.0)
    click = envelope(biquad_bandpass(noise(0.04, rng), 3500, 1.2), lambda t, d: math.exp(-t / 0.008))
    notes += [(b, drum, 0.5 if b % 2 == 0 else 0.32) for b in range(16)]
    notes += [(b + 0.5, click, 0.12) for b in range(16)]
    return normalise(to_music_rate(loop_mix(16, bpm, notes)), 0.42)


MUSIC = {
    "music_teahouse": music_teahouse,
    "music_festival": music_festival,
}


def write_wav(path, samples, rate=RATE):
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, s)) * 32767))) for s in samples))


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, make in SOUNDS.items():
        samples = make(random.Random(name))
        write_wav(OUT / f"{name}.wav", samples)
        print(f"{name}.wav {len(samples) / RATE:.2f} s")
    for name, make in MUSIC.items():
        samples = make(random.Random(name))
        write_wav(OUT / f"{name}.wav", samples, MUSIC_RATE)
        print(f"{name}.wav {len(samples) / MUSIC_RATE:.2f} s (loop)")


if __name__ == "__main__":
    main()
