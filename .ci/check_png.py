#!/usr/bin/env python3
"""Checks that a screenshot is a real picture: a PNG of the expected size with many colours.

    python3 .ci/check_png.py FILE.png [--width W] [--height H] [--min-colours N]

Reads the PNG with the standard library only (8-bit RGB or RGBA, non-interlaced, as the game writes
them). Exits 1 with a reason when the file is missing, damaged, the wrong size, or nearly blank.
"""
import argparse
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    if header is None:
        raise ValueError("no IHDR chunk")
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace != 0:
        raise ValueError(f"unsupported PNG form (depth {depth}, colour type {colour}, interlace {interlace})")
    channels = 3 if colour == 2 else 4
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + ((a + b) >> 1)) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
            elif kind != 0:
                raise ValueError(f"bad filter type {kind}")
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("file")
    parser.add_argument("--width", type=int, default=0)
    parser.add_argument("--height", type=int, default=0)
    parser.add_argument("--min-colours", type=int, default=64)
    args = parser.parse_args()
    try:
        width, height, channels, rows = read_png(args.file)
    except (OSError, ValueError, zlib.error) as e:
        print(f"check_png: {args.file}: cannot read: {e}")
        return 1
    if (args.width and width != args.width) or (args.height and height != args.height):
        print(f"check_png: {args.file}: {width}x{height}, expected {args.width}x{args.height}")
        return 1
    colours = set()
    for row in rows[::2]:
        for x in range(0, len(row), channels * 2):
            colours.add(row[x:x + 3])
    print(f"check_png: {args.file}: {width}x{height}, {len(colours)} distinct colours (sampled)")
    if len(colours) < args.min_colours:
        print(f"check_png: {args.file}: looks blank (fewer than {args.min_colours} colours)")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
