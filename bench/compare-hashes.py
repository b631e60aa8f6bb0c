#!/usr/bin/env python3
"""Compares the chunkHashes of a server's --stats file with its clients': every key a client shares with the
server must have the same hash. Prints the shared and differing counts per client; exits 1 on a difference.

With --later-run first, the server is a later run of the world the clients played (served again after a
stop): a chunk next to one that none of the clients held and the later run made may differ, since that
neighbour's trees grew into it after the clients saw it. Those are counted apart and do not fail."""
import json
import sys


def keys(hashes):
    return {tuple(float(v) for v in k.strip("()").split(",")) for k in hashes}


args = sys.argv[1:]
later_run = args[:1] == ["--later-run"]
args = args[1:] if later_run else args
server = json.load(open(args[0]))["chunkHashes"]
clients = {path: json.load(open(path))["chunkHashes"] for path in args[1:]}
made_later = keys(server) - set().union(*(keys(c) for c in clients.values()))


def grown(key):
    """Whether a neighbour of the chunk was made only by the later run."""
    x, y, z = (float(v) for v in key.strip("()").split(","))
    return any((x + dx, y + dy, z + dz) in made_later for dx in (-16, 0, 16) for dy in (-16, 0, 16) for dz in (-16, 0, 16))


failed = False
for path, client in clients.items():
    shared = [k for k in client if k in server]
    differ = [k for k in shared if client[k] != server[k]]
    grew = [k for k in differ if later_run and grown(k)]
    note = f" ({len(grew)} of them next to chunks only the later run made: {' '.join(grew)})" if grew else ""
    print(f"{path}: {len(shared)} chunks shared with the server, {len(differ)} differ{note}")
    failed |= len(differ) > len(grew)
sys.exit(1 if failed else 0)
