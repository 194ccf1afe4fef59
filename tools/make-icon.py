#!/usr/bin/env python3
"""Draws the game's icon (a yellow city bus on a blue tile) and writes it in every form
the packages need: PNGs for the Linux hicolor theme, a Windows .ico and a macOS .icns.

    python3 tools/make-icon.py OUT_DIR

writes OUT_DIR/png/coachline-SIZE.png, OUT_DIR/coachline.ico and OUT_DIR/coachline.icns.
Only the standard library: the PNGs are written by hand with zlib. Every size is drawn
from the shapes themselves (no scaling), with edges smoothed from their signed distance.
"""

import math
import os
import struct
import sys
import zlib

PNG_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
# icns entry types holding PNG data, with the pixel size each holds.
ICNS_TYPES = [
    (b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
    (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512),
]


def hex_colour(text):
    return tuple(int(text[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


SKY_TOP = hex_colour("5cc2ff")
SKY_BOTTOM = hex_colour("1c68d4")
ROAD = hex_colour("39404a")
ROAD_LINE = hex_colour("f4f1e6")
BODY = hex_colour("ffc21a")
BODY_SHADE = hex_colour("f0a510")
STRIPE = hex_colour("e4502a")
GLASS = hex_colour("1f3f63")
GLASS_SHINE = hex_colour("4f7fae")
TYRE = hex_colour("1d1f24")
HUB = hex_colour("c9ced6")
LAMP = hex_colour("fff6c8")


def rounded_box(px, py, x0, y0, x1, y1, r):
    """Signed distance from (px, py) to a rounded rectangle, in the same units."""
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(px - cx) - hx, abs(py - cy) - hy
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def shapes():
    """The icon, back to front: (bounding box, distance function, colour function)."""
    tile = (0.03, 0.03, 0.97, 0.97, 0.2)
    out = []

    def sky(px, py):
        t = min(max((py - 0.03) / 0.94, 0.0), 1.0)
        return tuple(a + (b - a) * t for a, b in zip(SKY_TOP, SKY_BOTTOM))

    out.append((tile[:4], lambda px, py: rounded_box(px, py, *tile), sky))
    # The road: the tile's lower part, so it keeps the tile's rounded corners.
    out.append(((0.03, 0.72, 0.97, 0.97),
                lambda px, py: max(rounded_box(px, py, *tile), 0.74 - py), lambda px, py: ROAD))
    for x in (0.08, 0.36, 0.64):
        out.append(((x, 0.83, x + 0.18, 0.87),
                    lambda px, py, x=x: max(rounded_box(px, py, x, 0.835, x + 0.17, 0.865, 0.015),
                                            rounded_box(px, py, *tile)),
                    lambda px, py: ROAD_LINE))
    # The bus, facing right.
    def body_colour(px, py):
        return BODY_SHADE if py > 0.56 else BODY

    out.append(((0.1, 0.26, 0.9, 0.76), lambda px, py: rounded_box(px, py, 0.11, 0.27, 0.89, 0.75, 0.08), body_colour))
    out.append(((0.1, 0.59, 0.9, 0.65), lambda px, py: max(rounded_box(px, py, 0.11, 0.27, 0.89, 0.75, 0.08),
                                                           abs(py - 0.62) - 0.025), lambda px, py: STRIPE))

    def glass(px, py):
        return GLASS_SHINE if py < 0.39 else GLASS

    for x0, x1 in ((0.16, 0.32), (0.36, 0.52), (0.56, 0.68)):
        out.append(((x0 - 0.01, 0.33, x1 + 0.01, 0.53),
                    lambda px, py, x0=x0, x1=x1: rounded_box(px, py, x0, 0.34, x1, 0.52, 0.025), glass))
    out.append(((0.71, 0.33, 0.86, 0.57), lambda px, py: rounded_box(px, py, 0.72, 0.34, 0.855, 0.56, 0.03), glass))
    out.append(((0.83, 0.64, 0.89, 0.7), lambda px, py: circle(px, py, 0.86, 0.67, 0.022), lambda px, py: LAMP))
    for cx in (0.3, 0.7):
        out.append(((cx - 0.11, 0.64, cx + 0.11, 0.86), lambda px, py, cx=cx: circle(px, py, cx, 0.75, 0.095),
                    lambda px, py: TYRE))
        out.append(((cx - 0.05, 0.7, cx + 0.05, 0.8), lambda px, py, cx=cx: circle(px, py, cx, 0.75, 0.04),
                    lambda px, py: HUB))
    return out


def draw(size):
    """RGBA rows (bytes) of the icon at size x size pixels."""
    rgb = [[0.0, 0.0, 0.0] for _ in range(size * size)]
    alpha = [0.0] * (size * size)
    pixel = 1.0 / size
    for box, distance, colour in shapes():
        x_from = max(0, int(box[0] * size) - 1)
        x_to = min(size, int(math.ceil(box[2] * size)) + 1)
        y_from = max(0, int(box[1] * size) - 1)
        y_to = min(size, int(math.ceil(box[3] * size)) + 1)
        for y in range(y_from, y_to):
            py = (y + 0.5) * pixel
            row = y * size
            for x in range(x_from, x_to):
                px = (x + 0.5) * pixel
                cover = 0.5 - distance(px, py) / pixel
                if cover <= 0.0:
                    continue
                cover = min(cover, 1.0)
                c = colour(px, py)
                i = row + x
                a = alpha[i]
                out_a = cover + a * (1.0 - cover)
                old = rgb[i]
                rgb[i] = [(c[k] * cover + old[k] * a * (1.0 - cover)) / out_a for k in range(3)]
                alpha[i] = out_a
    rows = []
    for y in range(size):
        line = bytearray()
        for x in range(size):
            i = y * size + x
            line += bytes(int(round(v * 255)) for v in rgb[i])
            line.append(int(round(alpha[i] * 255)))
        rows.append(bytes(line))
    return rows


def png(size, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + row for row in rows)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(pngs):
    """An .ico whose images are PNGs (read by Windows since Vista)."""
    count = len(ICO_SIZES)
    out = struct.pack("<HHH", 0, 1, count)
    offset = 6 + 16 * count
    data = b""
    for size in ICO_SIZES:
        image = pngs[size]
        side = 0 if size >= 256 else size
        out += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(image), offset + len(data))
        data += image
    return out + data


def icns(pngs):
    body = b"".join(kind + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for kind, size in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    if len(sys.argv) != 2:
        sys.exit("usage: make-icon.py OUT_DIR")
    out_dir = sys.argv[1]
    os.makedirs(os.path.join(out_dir, "png"), exist_ok=True)
    pngs = {size: png(size, draw(size)) for size in PNG_SIZES}
    for size, data in pngs.items():
        with open(os.path.join(out_dir, "png", f"coachline-{size}.png"), "wb") as f:
            f.write(data)
    with open(os.path.join(out_dir, "coachline.ico"), "wb") as f:
        f.write(ico(pngs))
    with open(os.path.join(out_dir, "coachline.icns"), "wb") as f:
        f.write(icns(pngs))


if __name__ == "__main__":
    main()
