#!/usr/bin/env python3
"""Writes the effects screen's generated assets: the click sound and the particle sprite.

Run from anywhere: python3 samples/demo/tools/make_effect_assets.py
Standard library only; the output is the same on every run, so the checked-in files only change with this script.
"""
import math
import struct
import wave
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "Reses" / "UI" / "Effects"

RATE = 22050
CLICK_SECONDS = 0.12


def write_click(path):
    """A short click: a 1.4 kHz tone over a 700 Hz one, dying away within 0.12 s (16-bit mono)."""
    frames = bytearray()
    count = int(RATE * CLICK_SECONDS)
    for i in range(count):
        t = i / RATE
        envelope = math.exp(-t * 45.0) * min(1.0, i / 40.0)
        value = envelope * (0.6 * math.sin(2 * math.pi * 1400 * t) + 0.3 * math.sin(2 * math.pi * 700 * t))
        frames += struct.pack("<h", int(value * 32000))
    with wave.open(str(path), "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(RATE)
        out.writeframes(bytes(frames))


def png_chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


def write_spark(path, size=32):
    """A white disc, opaque in its inner half and fading to transparent at its rim (RGBA)."""
    rows = bytearray()
    centre = (size - 1) / 2
    for y in range(size):
        rows.append(0)  # no filter
        for x in range(size):
            distance = math.hypot(x - centre, y - centre) / (size / 2)
            alpha = 1.0 if distance <= 0.5 else max(0.0, 1.0 - (distance - 0.5) / 0.5)
            rows += bytes((255, 255, 255, round(alpha * 255)))
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    data = b"\x89PNG\r\n\x1a\n" + png_chunk(b"IHDR", header) + png_chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + png_chunk(b"IEND", b"")
    path.write_bytes(data)


if __name__ == "__main__":
    OUT.mkdir(parents=True, exist_ok=True)
    write_click(OUT / "click.wav")
    write_spark(OUT / "spark.png")
    print("wrote", OUT / "click.wav", "and", OUT / "spark.png")
