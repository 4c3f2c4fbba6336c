#!/usr/bin/env python3
"""Turns an X window dump (xwd -id WINDOW, 24/32-bit ZPixmap) into a PNG, with the standard library only."""
import struct
import sys
import zlib


def convert(src, dst):
    data = open(src, "rb").read()
    h = struct.unpack(">25I", data[:100])
    header_size, _, _, depth, width, height = h[0], h[1], h[2], h[3], h[4], h[5]
    byte_order, bpp, bytes_per_line, ncolors = h[7], h[11], h[12], h[19]
    if bpp != 32:
        raise SystemExit(f"only 32 bits per pixel dumps are read (this one has {bpp})")
    offset = header_size + ncolors * 12
    rows = []
    for y in range(height):
        line = data[offset + y * bytes_per_line: offset + y * bytes_per_line + width * 4]
        out = bytearray(width * 3)
        if byte_order == 0:  # LSB first: B G R x
            out[0::3], out[1::3], out[2::3] = line[2::4], line[1::4], line[0::4]
        else:  # MSB first: x R G B
            out[0::3], out[1::3], out[2::3] = line[1::4], line[2::4], line[3::4]
        rows.append(b"\x00" + bytes(out))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    open(dst, "wb").write(png)


if __name__ == "__main__":
    convert(sys.argv[1], sys.argv[2])
