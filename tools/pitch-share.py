#!/usr/bin/env python3
"""How much of a screenshot is game (pitch, walls, goals, pieces, HUD) rather than the flat background.

The flat background is the most common colour of the picture (the plain ground around the pitch) unless
--background gives it. A pixel counts as game when any channel differs from it by more than --tolerance.

    python3 tools/pitch-share.py shot.png [more.png ...] [--tolerance 6] [--background 4CB85C]

Plain Python (no imaging package): reads 8-bit RGB or RGBA PNGs without interlacing, as the game writes them.
"""
import argparse
import struct
import sys
import zlib
from collections import Counter


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG file")
    pos = 8
    idat = []
    width = height = channels = None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace != 0:
                raise ValueError(f"{path}: only 8-bit RGB/RGBA PNGs without interlacing are read")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if width is None:
        raise ValueError(f"{path}: no image header")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows = []
    prev = bytearray(stride)
    i = 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        if kind == 1:
            for x in range(channels, stride):
                line[x] = (line[x] + line[x - channels]) & 0xFF
        elif kind == 2:
            for x in range(stride):
                line[x] = (line[x] + prev[x]) & 0xFF
        elif kind == 3:
            for x in range(stride):
                left = line[x - channels] if x >= channels else 0
                line[x] = (line[x] + ((left + prev[x]) >> 1)) & 0xFF
        elif kind == 4:
            for x in range(stride):
                a = line[x - channels] if x >= channels else 0
                b = prev[x]
                c = prev[x - channels] if x >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pred = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[x] = (line[x] + pred) & 0xFF
        rows.append(line)
        prev = line
    return width, height, channels, rows


def share(path, tolerance, background):
    width, height, channels, rows = read_png(path)
    counts = Counter()
    for line in rows:
        counts.update(zip(line[0::channels], line[1::channels], line[2::channels]))
    bg = background if background is not None else counts.most_common(1)[0][0]
    game = 0
    for (r, g, b), n in counts.items():
        if max(abs(r - bg[0]), abs(g - bg[1]), abs(b - bg[2])) > tolerance:
            game += n
    return game / (width * height), bg, width, height


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("files", nargs="+")
    parser.add_argument("--tolerance", type=int, default=6, help="largest channel difference still counted as background")
    parser.add_argument("--background", help="the background colour as RRGGBB (default: the most common colour)")
    args = parser.parse_args()
    background = None
    if args.background:
        try:
            background = tuple(int(args.background[i:i + 2], 16) for i in (0, 2, 4))
        except ValueError:
            parser.error("--background takes a colour as RRGGBB, e.g. 4CB85C")
    status = 0
    for path in args.files:
        try:
            value, bg, width, height = share(path, args.tolerance, background)
        except (OSError, ValueError, zlib.error) as error:
            print(f"{path}: {error}", file=sys.stderr)
            status = 1
            continue
        print(f"{path}: {width}x{height}, {value * 100:.1f} % not background (#{bg[0]:02X}{bg[1]:02X}{bg[2]:02X})")
    return status


if __name__ == "__main__":
    sys.exit(main())
