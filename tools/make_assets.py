#!/usr/bin/env python3
"""Writes the ball's and the net's textures (content/textures/football.png, net.png) and the
game's sounds (content/sounds/: the goal sounds, the crowd's cheer, the miss, the pickup chime
and the music loop). All are made from code here and are CC0. The random numbers are seeded, so every run
writes the same files."""
import math, os, random, struct, wave, zlib

ROOT = os.path.join(os.path.dirname(__file__), "..", "content")


def png(path, width, height, rows, alpha=False):
    raw = b"".join(b"\x00" + bytes(row) for row in rows)
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6 if alpha else 2, 0, 0, 0))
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


def net(path, size=32, line=3):
    # One square of a goal net: a soft white cord along two edges; tiled, the squares make the mesh.
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            d = min(x, y)
            a = 255 if d < line - 1 else (150 if d < line else 0)
            row += (255, 255, 255, a)
        rows.append(row)
    png(path, size, size, rows, alpha=True)


RATE = 22050


def write_wave(path, samples, rate=RATE):
    peak = max(1e-9, max(abs(v) for v in samples))
    scale = 0.89 / peak if peak > 0.89 else 1.0
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, v * scale)) * 32767)) for v in samples))


def whistle_tone(t, length):
    """A referee's whistle blast of `length` seconds at time t into it (0 outside)."""
    if t < 0 or t >= length:
        return 0.0
    env = min(1.0, t / 0.01) * min(1.0, (length - t) / 0.03)
    trill = 1 + 0.25 * math.sin(2 * math.pi * 28 * t)
    return (math.sin(2 * math.pi * 2900 * t) * 0.55 + math.sin(2 * math.pi * 5800 * t) * 0.12) * env * trill * 0.6


def noise(seed):
    rnd = random.Random(seed)
    return lambda: rnd.uniform(-1, 1)


def goal_ground(path):
    # A rolled-in goal: the ball brushes into the net (a soft swish), then one long blast.
    n, low, out = noise(11), 0.0, []
    for i in range(int(RATE * 0.95)):
        t = i / RATE
        low += (n() - low) * 0.18
        swish = low * math.sin(math.pi * min(t / 0.28, 1.0)) * 0.8 if t < 0.28 else 0.0
        out.append(swish + whistle_tone(t - 0.22, 0.6))
    write_wave(path, out)


def goal_air(path):
    # A shot in off the air: a hard thwack into the net (a thump and a burst of cord), then two blasts.
    n, low, out = noise(23), 0.0, []
    for i in range(int(RATE * 1.05)):
        t = i / RATE
        low += (n() - low) * 0.35
        thump = math.sin(2 * math.pi * (95 - 40 * t) * t) * math.exp(-t * 18) * 1.1
        cord = low * math.exp(-t * 9) * 0.9
        out.append(thump + cord + whistle_tone(t - 0.3, 0.18) + whistle_tone(t - 0.55, 0.45))
    write_wave(path, out)


def cheer(path):
    # A crowd's roar: many voices of band-limited noise swelling and dying away.
    rnd = random.Random(37)
    voices = [(rnd.uniform(260, 900), rnd.uniform(0.0, 0.35), rnd.uniform(3, 7), rnd.uniform(0, 6.28)) for _ in range(18)]
    n, low, band, out = noise(41), 0.0, 0.0, []
    total = 2.2
    for i in range(int(RATE * total)):
        t = i / RATE
        swell = min(1.0, t / 0.35) * (1.0 if t < 1.2 else max(0.0, 1 - (t - 1.2) / (total - 1.2)))
        x = n()
        low += (x - low) * 0.25
        band += (low - band) * 0.08
        roar = (low - band) * 1.6
        sung = sum(math.sin(2 * math.pi * (f + 25 * math.sin(2 * math.pi * w * t + p)) * t) for f, s0, w, p in voices if t > s0) / len(voices)
        out.append((roar * 0.8 + sung * 0.35) * swell)
    write_wave(path, out)


def miss(path):
    # A loss: three falling notes, the last one drooping.
    notes = [(392.0, 0.0, 0.16), (330.0, 0.17, 0.16), (262.0, 0.34, 0.42)]
    out = []
    for i in range(int(RATE * 0.8)):
        t = i / RATE
        v = 0.0
        for f, start, length in notes:
            u = t - start
            if 0 <= u < length:
                bend = 1.0 - (0.06 * u / length if f < 300 else 0.0)
                phase = 2 * math.pi * f * bend * u + 0.4 * math.sin(2 * math.pi * 5.5 * u)
                env = min(1.0, u / 0.015) * min(1.0, (length - u) / 0.06)
                v += (2 / math.pi * math.asin(math.sin(phase))) * env * 0.5
        out.append(v)
    write_wave(path, out)


def pickup(path):
    # A coin taken: two bright chimes, the second a fourth above.
    out = []
    for i in range(int(RATE * 0.32)):
        t = i / RATE
        v = 0.0
        for f, start in ((1318.5, 0.0), (1760.0, 0.07)):
            u = t - start
            if u >= 0:
                env = min(1.0, u / 0.004) * math.exp(-u * 14)
                v += (math.sin(2 * math.pi * f * u) + 0.35 * math.sin(2 * math.pi * 2 * f * u)) * env * 0.45
        out.append(v)
    write_wave(path, out)


def note_hz(semitones_from_a4):
    return 440.0 * 2 ** (semitones_from_a4 / 12)


def music(path):
    # A light loop under the menus and play: four bars (C, A minor, F, G) at 112 beats a minute, a
    # plucked arpeggio over a round bass, a soft pad and a quiet shaker. Every note's tail that
    # runs past the end is folded back onto the start, so the loop joins without a seam.
    beat = 60 / 112
    total = int(RATE * beat * 16)
    out = [0.0] * total

    def add(start, length, voice):
        first = int(start * RATE)
        for i in range(int(length * RATE)):
            out[(first + i) % total] += voice(i / RATE)

    # Chord tones as semitones from A4: C, A minor, F, G.
    chords = [(-9, -5, -2), (-12, -9, -5), (-16, -12, -9), (-14, -10, -7)]
    roots = [-33, -36, -40, -38]
    for bar, (chord, root) in enumerate(zip(chords, roots)):
        bar_start = bar * 4 * beat
        # The arpeggio: eighths up and down the chord, an octave above the pad.
        pattern = [0, 1, 2, 1, 0, 1, 2, 1]
        for k in range(8):
            f = note_hz(chord[pattern[k]] + 12 + (12 if k in (2, 6) else 0))
            def pluck(t, f=f):
                return (math.sin(2 * math.pi * f * t) + 0.4 * math.sin(2 * math.pi * 4 * f * t) * math.exp(-t * 30)) * math.exp(-t * 7) * min(1.0, t / 0.004)
            add(bar_start + k * beat / 2, 0.7, lambda t, p=pluck: 0.16 * p(t))
        # The bass: the root on beats one and three, a fifth on the last eighth.
        for at, step in ((0, 0), (2, 0), (3.5, 7)):
            f = note_hz(root + step)
            def bass(t, f=f):
                return (math.sin(2 * math.pi * f * t) + 0.25 * math.sin(4 * math.pi * f * t)) * math.exp(-t * 3.5) * min(1.0, t / 0.01)
            add(bar_start + at * beat, 0.9, lambda t, b=bass: 0.28 * b(t))
        # The pad: the chord held through the bar, swelling in and out.
        length = 4 * beat
        for semis in chord:
            f = note_hz(semis)
            def pad(t, f=f, length=length):
                swell = min(1.0, t / 0.4) * min(1.0, (length + 0.3 - t) / 0.5)
                return (math.sin(2 * math.pi * f * t) + math.sin(2 * math.pi * f * 1.004 * t)) * 0.5 * max(0.0, swell)
            add(bar_start, length + 0.3, lambda t, v=pad: 0.05 * v(t))
    # The shaker: a short hiss on every eighth, the off-beats louder.
    n, low = noise(53), [0.0]
    def hiss(t, loud):
        x = n()
        low[0] += (x - low[0]) * 0.5
        return (x - low[0]) * math.exp(-t * 70) * loud
    for k in range(32):
        add(k * beat / 2, 0.08, lambda t, loud=(0.07 if k % 2 else 0.035): hiss(t, loud))
    write_wave(path, out)


football(os.path.join(ROOT, "textures", "football.png"))
net(os.path.join(ROOT, "textures", "net.png"))
sounds = os.path.join(ROOT, "sounds")
goal_ground(os.path.join(sounds, "goal_ground.wav"))
goal_air(os.path.join(sounds, "goal_air.wav"))
cheer(os.path.join(sounds, "cheer.wav"))
miss(os.path.join(sounds, "miss.wav"))
pickup(os.path.join(sounds, "pickup.wav"))
music(os.path.join(sounds, "music.wav"))
print("wrote football.png, net.png and the sounds")
