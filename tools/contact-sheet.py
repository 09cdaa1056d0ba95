#!/usr/bin/env python3
"""One picture of every level side by side, from the executable's own --screenshot.

    python3 tools/contact-sheet.py [OUT.png] [--columns N] [--size WxH] [--after S]

Builds nothing itself: run `dotnet build src/Brimo` first. Each level of content/scenes/list.json
(the menu at position 0 left out) is opened in a window of the given size (under xvfb-run when
there is no display), shot after S seconds, and the shots are tiled in list order, left to right
and top to bottom, with a thin gap between them. Only the standard library is used, so the
script runs wherever Python 3 does.
"""
import json
import os
import shutil
import struct
import subprocess
import sys
import tempfile
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAP = 6
GAP_COLOUR = (40, 33, 64)


def read_png(path):
    """(width, height, rows of RGB bytes) of an 8-bit RGB or RGBA PNG without interlacing."""
    with open(path, 'rb') as f:
        data = f.read()
    if data[:8] != b'\x89PNG\r\n\x1a\n':
        raise ValueError(f'{path}: not a PNG')
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack('>I4s', data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b'IHDR':
            width, height, depth, colour, _, _, interlace = struct.unpack('>IIBBBBB', body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f'{path}: only 8-bit RGB or RGBA without interlacing')
            channels = 3 if colour == 2 else 4
        elif kind == b'IDAT':
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b''.join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        unfilter(kind, line, prev, channels)
        rows.append(line if channels == 3 else bytearray(b for i, b in enumerate(line) if i % 4 != 3))
        prev = line
    return width, height, rows


def unfilter(kind, line, prev, bpp):
    if kind == 0:
        return
    for i in range(len(line)):
        a = line[i - bpp] if i >= bpp else 0
        b = prev[i]
        c = prev[i - bpp] if i >= bpp else 0
        if kind == 1:
            line[i] = (line[i] + a) & 255
        elif kind == 2:
            line[i] = (line[i] + b) & 255
        elif kind == 3:
            line[i] = (line[i] + ((a + b) >> 1)) & 255
        elif kind == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255


def write_png(path, width, height, rows):
    def chunk(kind, body):
        return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)
    raw = b''.join(b'\x00' + bytes(r) for r in rows)
    with open(path, 'wb') as f:
        f.write(b'\x89PNG\r\n\x1a\n')
        f.write(chunk(b'IHDR', struct.pack('>IIBBBBB', width, height, 8, 2, 0, 0, 0)))
        f.write(chunk(b'IDAT', zlib.compress(raw, 9)))
        f.write(chunk(b'IEND', b''))


def executable():
    for config in ('Release', 'Debug'):
        for name in ('Brimo', 'Brimo.exe'):
            path = os.path.join(ROOT, 'src', 'Brimo', 'bin', config, 'net10.0', name)
            if os.path.exists(path):
                return path
    sys.exit('contact-sheet: build the game first (dotnet build src/Brimo)')


def shoot(exe, level, out, size, after, data_dir):
    cmd = [exe, '--level', level, '--window', size, '--screenshot', out, '--after', after,
           '--data-dir', data_dir, '--content', os.path.join(ROOT, 'content')]
    if not os.environ.get('DISPLAY') and shutil.which('xvfb-run'):
        cmd = ['xvfb-run', '-a', '-s', '-screen 0 1920x1080x24'] + cmd
    subprocess.run(cmd, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def main(argv):
    out, columns, size, after = os.path.join(ROOT, 'docs', 'levels-sheet.png'), 4, '640x360', '1.5'
    args = list(argv)
    while args:
        a = args.pop(0)
        if a == '--columns':
            columns = int(args.pop(0))
        elif a == '--size':
            size = args.pop(0)
        elif a == '--after':
            after = args.pop(0)
        else:
            out = a
    with open(os.path.join(ROOT, 'content', 'scenes', 'list.json')) as f:
        levels = json.load(f)[1:]
    exe = executable()
    shots = []
    with tempfile.TemporaryDirectory(prefix='brimo-sheet-') as tmp:
        for level in levels:
            path = os.path.join(tmp, level + '.png')
            shoot(exe, level, path, size, after, os.path.join(tmp, 'data'))
            shots.append(read_png(path))
            print(f'{level}: shot', flush=True)
    w, h = shots[0][0], shots[0][1]
    cols = min(columns, len(shots))
    lines = (len(shots) + cols - 1) // cols
    width, height = cols * w + (cols + 1) * GAP, lines * h + (lines + 1) * GAP
    blank = bytes(GAP_COLOUR) * width
    sheet = [bytearray(blank) for _ in range(height)]
    for n, (sw, sh, rows) in enumerate(shots):
        x0 = GAP + (n % cols) * (w + GAP)
        y0 = GAP + (n // cols) * (h + GAP)
        for y in range(min(sh, h)):
            sheet[y0 + y][x0 * 3:(x0 + min(sw, w)) * 3] = rows[y][:min(sw, w) * 3]
    write_png(out, width, height, sheet)
    print(f'{out}: {len(shots)} levels, {width}x{height}')


if __name__ == '__main__':
    main(sys.argv[1:])
