#!/usr/bin/env python3
"""Writes the message book's sounds into ../assets/sounds: Pinnacle's three chirped messages,
the button click and the error buzz, as 16-bit mono WAV files. Run: python3 make-sounds.py"""
import math
import os
import struct
import wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "assets", "sounds")


def write(name, samples):
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s)) * 32767)) for s in samples))
    print("wrote", os.path.realpath(path))


def chirp(start, end, seconds, volume=0.45):
    n = int(seconds * RATE)
    phase = 0.0
    out = []
    for i in range(n):
        t = i / n
        freq = start + (end - start) * t
        phase += 2 * math.pi * freq / RATE
        envelope = math.sin(math.pi * t) ** 0.6
        out.append(volume * envelope * (math.sin(phase) + 0.3 * math.sin(2 * phase)))
    return out


def rest(seconds):
    return [0.0] * int(seconds * RATE)


def melody(notes):
    out = []
    for start, end, seconds in notes:
        out += chirp(start, end, seconds) + rest(0.06)
    return out


write("pinnacle_hello.wav", melody([(880, 1320, 0.18), (1320, 990, 0.16), (990, 1480, 0.22), (660, 880, 0.3), (1175, 1568, 0.25), (1568, 1175, 0.35)]))
write("pinnacle_tour.wav", melody([(660, 990, 0.2), (990, 880, 0.2), (880, 1320, 0.25), (1320, 1760, 0.2), (1760, 1320, 0.2), (1175, 880, 0.3), (880, 1175, 0.4)]))
write("pinnacle_goodbye.wav", melody([(1320, 1175, 0.2), (1175, 990, 0.2), (990, 880, 0.25), (880, 1320, 0.2), (1320, 660, 0.45)]))
write("click.wav", chirp(2400, 1800, 0.04, 0.5))
write("error.wav", [0.35 * (1 if math.sin(2 * math.pi * 180 * i / RATE) > 0 else -1) * (1 - i / (0.25 * RATE)) for i in range(int(0.25 * RATE))])
