#!/usr/bin/env python3
"""Writes a copy of a Dustline run file with one step's steering input changed, its checksum made
good again: a file "edited by hand" by someone who knows the format. `dustline verify` on the copy
shows where the run departs from what it claims. For demonstrating verification, not for cheating:
the copy no longer reproduces its finish time, which is the point.

    python3 tools/replay/nudge_input.py runs/DSTT1-car1.run edited.run --step 500 --by 0.01

Step numbers count from 1, as `dustline verify` reports them.
"""

import argparse
import struct
import sys
import zlib

HEADER = 36
MAGIC = b"DLRN"


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    parser.add_argument("source")
    parser.add_argument("target")
    parser.add_argument("--step", type=int, required=True, help="the step to change, 1 the first")
    parser.add_argument("--by", type=float, default=0.01, help="added to the steering input (default 0.01)")
    args = parser.parse_args()

    data = open(args.source, "rb").read()
    if len(data) < HEADER + 4 or data[:4] != MAGIC:
        sys.exit(f"{args.source}: not a run file")
    raw_length, packed_length = struct.unpack_from("<II", data, 24)
    raw = bytearray(zlib.decompress(data[HEADER:HEADER + packed_length]))
    if len(raw) != raw_length:
        sys.exit(f"{args.source}: its run does not unpack to the length it claims")

    # Step length, three clocks, the finish step; the checkpoints; the frames; then the steps.
    at = 4 + 3 * 8 + 4
    (splits,) = struct.unpack_from("<i", raw, at)
    at += 4 + splits * 8
    (frames,) = struct.unpack_from("<i", raw, at)
    at += 4 + frames * 5
    (steps,) = struct.unpack_from("<i", raw, at)
    at += 4
    if not 1 <= args.step <= steps:
        sys.exit(f"{args.source}: it has steps 1 to {steps}")
    where = at + 4 * (args.step - 1)  # the steering column comes first
    (old,) = struct.unpack_from("<f", raw, where)
    struct.pack_into("<f", raw, where, old + args.by)

    packed = zlib.compress(bytes(raw), 9)
    header = bytearray(data[:HEADER])
    struct.pack_into("<II", header, 24, len(raw), len(packed))
    body = bytes(header) + packed
    open(args.target, "wb").write(body + struct.pack("<I", zlib.crc32(body) & 0xFFFFFFFF))
    print(f"{args.target}: step {args.step} of {steps} steers {old + args.by:+.4f} instead of {old:+.4f}")


if __name__ == "__main__":
    main()
