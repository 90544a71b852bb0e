#!/usr/bin/env python3
"""Makes the game's three sounds as 16-bit mono WAV files, from plain synthesis.

    python3 tools/make_sounds.py src/Quadspin.Game/assets/sounds

Piece: a short wooden click. Turn: a soft swish. Over: a small three-note chime.
The output is deterministic, so the files only change when this script does.
"""
import math
import random
import struct
import sys
import wave
from pathlib import Path

RATE = 44100


def write(path: Path, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.85 / peak
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in samples))


def piece():
    # A knock: two damped resonances of a small wooden body plus a tick of noise.
    rng = random.Random(1)
    n = int(RATE * 0.12)
    out = []
    for i in range(n):
        t = i / RATE
        body = math.sin(2 * math.pi * 520 * t) * math.exp(-t * 60) + 0.6 * math.sin(2 * math.pi * 1230 * t) * math.exp(-t * 90)
        tick = (rng.random() * 2 - 1) * math.exp(-t * 900) * 0.8
        out.append(body + tick)
    return out


def turn():
    # Noise through a low-pass whose cut-off sweeps up and down, under a rise-and-fall envelope.
    rng = random.Random(2)
    n = int(RATE * 0.55)
    out, low, band = [], 0.0, 0.0
    for i in range(n):
        x = i / n
        cutoff = 600 + 2600 * math.sin(math.pi * x)
        a = 1 - math.exp(-2 * math.pi * cutoff / RATE)
        noise = rng.random() * 2 - 1
        low += a * (noise - low)
        band += 0.5 * (low - band)
        env = math.sin(math.pi * x) ** 2
        out.append((low - band * 0.6) * env)
    return out


def over():
    # C, E, G bells, each with a bright overtone, entering one after another.
    n = int(RATE * 1.4)
    notes = [(523.25, 0.0), (659.25, 0.12), (783.99, 0.24)]
    out = []
    for i in range(n):
        t = i / RATE
        s = 0.0
        for f, start in notes:
            if t >= start:
                u = t - start
                s += (math.sin(2 * math.pi * f * u) + 0.35 * math.sin(2 * math.pi * 2.76 * f * u) * math.exp(-u * 6)) * math.exp(-u * 3.2)
        fade = min(1.0, (n - i) / (RATE * 0.05))
        out.append(s * fade)
    return out


def main():
    target = Path(sys.argv[1] if len(sys.argv) > 1 else "src/Quadspin.Game/assets/sounds")
    target.mkdir(parents=True, exist_ok=True)
    write(target / "piece.wav", piece())
    write(target / "turn.wav", turn())
    write(target / "over.wav", over())


if __name__ == "__main__":
    main()
