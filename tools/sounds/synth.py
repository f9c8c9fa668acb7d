#!/usr/bin/env python3
"""Synthesises the sample town's sounds as 16-bit mono WAV files: a click, a coin chime, a bird and
breeze ambience loop and a music loop. Run it again after changing it; the files are committed.

usage: tools/sounds/synth.py [output folder]   (default: content/android/scene/effects)
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050


def write(path, samples):
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def tone(freq, seconds, volume, attack=0.005, release=0.1, shape=lambda p: math.sin(p)):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        envelope = min(1.0, t / attack) * min(1.0, (seconds - t) / release)
        out.append(volume * envelope * shape(2 * math.pi * freq * t))
    return out


def mix(into, samples, at):
    start = int(at * RATE)
    for i, s in enumerate(samples):
        if start + i < len(into):
            into[start + i] += s


def click():
    n = int(0.06 * RATE)
    rng = random.Random(3)
    return [0.6 * math.exp(-i / (0.008 * RATE)) * (math.sin(2 * math.pi * 1800 * i / RATE) * 0.7 + rng.uniform(-0.3, 0.3)) for i in range(n)]


def coin():
    out = [0.0] * int(0.45 * RATE)
    mix(out, tone(988, 0.12, 0.35, release=0.08), 0)
    mix(out, tone(1319, 0.33, 0.35, release=0.3), 0.08)
    return out


def ambience(seconds=6.0):
    rng = random.Random(7)
    out = []
    low = 0.0
    for i in range(int(seconds * RATE)):
        low += (rng.uniform(-1, 1) - low) * 0.02
        t = i / RATE
        out.append(low * 0.25 * (0.7 + 0.3 * math.sin(2 * math.pi * t / seconds)))
    for at in (0.7, 2.3, 4.1, 5.0):
        chirp = [0.12 * math.sin(2 * math.pi * (2600 + 900 * math.sin(40 * i / RATE)) * i / RATE) * math.sin(math.pi * i / (0.18 * RATE))
                 for i in range(int(0.18 * RATE))]
        mix(out, chirp, at)
    fade = int(0.05 * RATE)
    for i in range(fade):
        out[i] *= i / fade
        out[-1 - i] *= i / fade
    return out


def music():
    beat = 0.3
    notes = [0, 4, 7, 4, 5, 9, 7, 4, 2, 5, 9, 5, 4, 7, 12, 7]
    chords = [(0, 4, 7), (5, 9, 12), (2, 5, 9), (7, 11, 14)]
    out = [0.0] * int(len(notes) * beat * RATE)
    base = 261.63
    pluck = lambda p: 0.6 * math.sin(p) + 0.25 * math.sin(2 * p) + 0.1 * math.sin(3 * p)
    for i, n in enumerate(notes):
        mix(out, tone(base * 2 ** (n / 12), beat * 0.9, 0.22, release=beat * 0.6, shape=pluck), i * beat)
    for i, chord in enumerate(chords):
        for n in chord:
            mix(out, tone(base / 2 * 2 ** (n / 12), beat * 4, 0.07, attack=0.05, release=0.3), i * beat * 4)
    return out


def main():
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content", "android", "scene", "effects")
    write(os.path.join(folder, "click.wav"), click())
    write(os.path.join(folder, "coin.wav"), coin())
    write(os.path.join(folder, "ambience.wav"), ambience())
    write(os.path.join(folder, "music.wav"), music())


if __name__ == "__main__":
    main()
