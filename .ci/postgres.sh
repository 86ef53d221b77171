#!/usr/bin/env bash
# A throwaway PostgreSQL on loopback for the record server's tests.
#   .ci/postgres.sh start DIR PORT   installs Debian's server if missing, starts one in DIR, prints its connection string
#   .ci/postgres.sh stop DIR
#   .ci/postgres.sh halt DIR / resume DIR PORT   stops it keeping its data, starts it again (the load and fault run)
set -euo pipefail
action=$1 dir=$2

bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }
# The server refuses to run as root: the data belongs to the postgres account.
run() { if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "$*"; else sh -c "$*"; fi; }
serve() { run "'$(bin)/pg_ctl' -D '$dir/data' -l '$dir/log' -w -o \"-c listen_addresses=127.0.0.1 -p $1 -k '$dir'\" start >/dev/null"; }
halt() { run "'$(bin)/pg_ctl' -D '$dir/data' -m fast -w stop >/dev/null"; }

case "$action" in
  start)
    port=$3
    if [ -z "$(bin)" ]; then
      echo "ci: installing postgresql" >&2
      apt-get update -qq
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >&2
    fi
    mkdir -p "$dir"
    [ "$(id -u)" = 0 ] && chown postgres "$dir"
    run "'$(bin)/initdb' -D '$dir/data' --auth=trust --username=postgres -E UTF8 >/dev/null"
    serve "$port"
    echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    ;;
  halt) halt ;;
  resume) serve "$3" ;;
  stop)
    [ -n "$(bin)" ] && [ -d "$dir/data" ] || exit 0
    halt
    rm -rf "$dir"
    ;;
esac
