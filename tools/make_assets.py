#!/usr/bin/env python3
"""Writes the ball's texture (content/textures/football.png) and the goal sound
(content/sounds/goal.wav). Both are made from code here and are CC0."""
import math, os, struct, wave, zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")


def png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(row) for row in rows)
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def football(path, width=256, height=128):
    # Black patches around the 12 vertices of an icosahedron, thin grey seams between white panels.
    g = (1 + 5 ** 0.5) / 2
    verts = []
    for a in (-1, 1):
        for b in (-g, g):
            verts += [(0, a, b), (a, b, 0), (b, 0, a)]
    verts = [tuple(c / math.sqrt(1 + g * g) for c in v) for v in verts]
    rows = []
    for y in range(height):
        phi = math.pi * (y + 0.5) / height
        row = []
        for x in range(width):
            theta = 2 * math.pi * (x + 0.5) / width
            n = (math.sin(phi) * math.cos(theta), math.cos(phi), math.sin(phi) * math.sin(theta))
            dots = sorted((n[0] * v[0] + n[1] * v[1] + n[2] * v[2] for v in verts), reverse=True)
            angle = math.acos(max(-1.0, min(1.0, dots[0])))
            if angle < 0.36:
                c = (34, 34, 40)
            elif abs(dots[0] - dots[1]) < 0.012:
                c = (170, 176, 186)
            else:
                c = (246, 246, 242)
            row += c
        rows.append(row)
    png(path, width, height, rows)


def whistle(path, rate=22050):
    # Two short blasts of a trilled whistle tone.
    frames = []
    total = int(rate * 0.62)
    for i in range(total):
        t = i / rate
        in_blast = (0.0 <= t < 0.18) or (0.26 <= t < 0.60)
        if not in_blast:
            frames.append(0)
            continue
        local = t if t < 0.18 else t - 0.26
        env = min(1.0, local / 0.01) * min(1.0, (0.34 - local) / 0.03 if t >= 0.26 else (0.18 - local) / 0.03)
        trill = 1 + 0.25 * math.sin(2 * math.pi * 28 * t)
        s = math.sin(2 * math.pi * 2900 * t) * 0.55 + math.sin(2 * math.pi * 5800 * t) * 0.12
        frames.append(int(max(-1, min(1, s * env * trill * 0.6)) * 32767))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", f) for f in frames))


football(os.path.join(ROOT, "textures", "football.png"))
whistle(os.path.join(ROOT, "sounds", "goal.wav"))
print("wrote football.png and goal.wav")
