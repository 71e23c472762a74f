#!/usr/bin/env python3
"""Draws the game's icon: a football on a striped pitch, in a rounded square.

Writes packaging/icons/kickabout.png (256x256, for Linux menus and the window),
packaging/icons/kickabout.ico (256, 48, 32 and 16 pixels, for Windows) and
packaging/icons/kickabout.icns (256, 128, 32 and 16 pixels, for the macOS bundle). Made from code here and
dedicated to the public domain under CC0 1.0. Run: python3 tools/make_icon.py
"""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "packaging", "icons")
SIZE = 256
SUPER = 3  # samples per pixel along each axis, for smooth edges

GRASS_LIGHT = (76, 175, 80)
GRASS_DARK = (56, 142, 60)
LINE = (236, 244, 232)
PATCH = (34, 34, 40)
SEAM = (150, 156, 166)
LEATHER = (250, 250, 246)
SHADOW = (20, 60, 24)


def png_bytes(width, height, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * width * 4:(y + 1) * width * 4]) for y in range(height))

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def icosahedron():
    g = (1 + 5 ** 0.5) / 2
    verts = []
    for a in (-1, 1):
        for b in (-g, g):
            verts += [(0, a, b), (a, b, 0), (b, 0, a)]
    n = math.sqrt(1 + g * g)
    return [tuple(c / n for c in v) for v in verts]


VERTS = icosahedron()
TILT = (math.radians(24), math.radians(-32))  # turn the ball so no patch faces the viewer square on


def rotate(v):
    x, y, z = v
    a, b = TILT
    y, z = y * math.cos(a) - z * math.sin(a), y * math.sin(a) + z * math.cos(a)
    x, z = x * math.cos(b) + z * math.sin(b), -x * math.sin(b) + z * math.cos(b)
    return x, y, z


def rounded_square_alpha(u, v, radius=0.18):
    # u, v in [0, 1]; 1 inside the rounded square, 0 outside
    dx = max(radius - u, 0, u - (1 - radius))
    dy = max(radius - v, 0, v - (1 - radius))
    return 1.0 if dx * dx + dy * dy <= radius * radius else 0.0


def sample(u, v):
    """Colour and coverage of one sample; u right, v down, both 0..1."""
    if rounded_square_alpha(u, v) == 0:
        return (0, 0, 0), 0.0
    # The pitch: mown stripes slanting away, a white line across the lower part.
    stripe = int((v * 5.0 + u * 0.8) % 2)
    colour = GRASS_LIGHT if stripe == 0 else GRASS_DARK
    if abs(v - 0.86) < 0.018:
        colour = LINE
    # The ball's shadow on the grass.
    cx, cy, r = 0.5, 0.47, 0.33
    sx, sy = (u - cx - 0.05) / (r * 1.05), (v - 0.83) / (r * 0.28)
    if sx * sx + sy * sy < 1:
        k = 0.55
        colour = tuple(int(c * (1 - k) + s * k) for c, s in zip(colour, SHADOW))
    # The ball.
    x, y = (u - cx) / r, (cy - v) / r
    d2 = x * x + y * y
    if d2 < 1:
        z = math.sqrt(1 - d2)
        n = (x, y, z)
        m = rotate(n)
        dots = sorted((m[0] * p[0] + m[1] * p[1] + m[2] * p[2] for p in VERTS), reverse=True)
        angle = math.acos(max(-1.0, min(1.0, dots[0])))
        if angle < 0.36:
            base = PATCH
        elif abs(dots[0] - dots[1]) < 0.014:
            base = SEAM
        else:
            base = LEATHER
        light = (-0.45, 0.6, 0.66)
        lit = max(0.0, n[0] * light[0] + n[1] * light[1] + n[2] * light[2])
        shade = 0.42 + 0.58 * lit
        spec = max(0.0, lit) ** 28 * 0.5
        colour = tuple(min(255, int(c * shade + 255 * spec)) for c in base)
        if d2 > 0.965:  # a dark rim keeps the ball's outline clear on small icons
            colour = tuple(int(c * 0.35) for c in colour)
    return colour, 1.0


def draw(size):
    rgba = bytearray(size * size * 4)
    n = SUPER * SUPER
    for py in range(size):
        for px in range(size):
            r = g = b = a = 0.0
            for sy in range(SUPER):
                for sx in range(SUPER):
                    (cr, cg, cb), cov = sample((px + (sx + 0.5) / SUPER) / size, (py + (sy + 0.5) / SUPER) / size)
                    r += cr * cov
                    g += cg * cov
                    b += cb * cov
                    a += cov
            i = (py * size + px) * 4
            if a > 0:
                rgba[i:i + 4] = bytes((int(r / a), int(g / a), int(b / a), int(255 * a / n)))
    return rgba


def shrink(rgba, size, to):
    """Area average of a square RGBA image, premultiplied so edges do not darken."""
    out = bytearray(to * to * 4)
    f = size / to
    for y in range(to):
        for x in range(to):
            acc = [0.0, 0.0, 0.0, 0.0]
            count = 0
            for yy in range(int(y * f), int((y + 1) * f)):
                for xx in range(int(x * f), int((x + 1) * f)):
                    i = (yy * size + xx) * 4
                    al = rgba[i + 3] / 255
                    acc[0] += rgba[i] * al
                    acc[1] += rgba[i + 1] * al
                    acc[2] += rgba[i + 2] * al
                    acc[3] += al
                    count += 1
            o = (y * to + x) * 4
            if acc[3] > 0:
                out[o:o + 4] = bytes((int(acc[0] / acc[3]), int(acc[1] / acc[3]), int(acc[2] / acc[3]), int(255 * acc[3] / count)))
    return out


def ico_bytes(images):
    """An .ico holding PNG images (read by Windows Vista and later): [(size, png bytes)]."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries = b""
    data = b""
    for size, png in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(png), offset + len(data))
        data += png
    return header + entries + data


def icns_bytes(images):
    """An .icns holding PNG images (read by macOS 10.7 and later): [(size, png bytes)]."""
    kinds = {256: b"ic08", 128: b"ic07", 32: b"icp5", 16: b"icp4"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(png)) + png for size, png in images)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    os.makedirs(OUT, exist_ok=True)
    big = draw(SIZE)
    big_png = png_bytes(SIZE, SIZE, big)
    with open(os.path.join(OUT, "kickabout.png"), "wb") as f:
        f.write(big_png)
    images = [(SIZE, big_png)] + [(s, png_bytes(s, s, shrink(big, SIZE, s))) for s in (48, 32, 16)]
    with open(os.path.join(OUT, "kickabout.ico"), "wb") as f:
        f.write(ico_bytes(images))
    mac = [(SIZE, big_png)] + [(s, png_bytes(s, s, shrink(big, SIZE, s))) for s in (128, 32, 16)]
    with open(os.path.join(OUT, "kickabout.icns"), "wb") as f:
        f.write(icns_bytes(mac))
    print("wrote packaging/icons/kickabout.png, kickabout.ico and kickabout.icns")


if __name__ == "__main__":
    main()
