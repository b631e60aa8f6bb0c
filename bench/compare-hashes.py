#!/usr/bin/env python3
"""Compares the chunkHashes of a server's --stats file with its clients': every key a client shares with the
server must have the same hash. Prints the shared and differing counts per client; exits 1 on a difference."""
import json
import sys

server = json.load(open(sys.argv[1]))["chunkHashes"]
failed = False
for path in sys.argv[2:]:
    client = json.load(open(path))["chunkHashes"]
    shared = [k for k in client if k in server]
    differ = [k for k in shared if client[k] != server[k]]
    print(f"{path}: {len(shared)} chunks shared with the server, {len(differ)} differ")
    failed |= bool(differ)
sys.exit(1 if failed else 0)
