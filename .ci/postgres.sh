#!/usr/bin/env bash
# A throwaway PostgreSQL on loopback for the record server's tests.
#   .ci/postgres.sh start DIR PORT   installs Debian's server if missing, starts one in DIR, prints its connection string
#   .ci/postgres.sh stop DIR
set -euo pipefail
action=$1 dir=$2

bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

case "$action" in
  start)
    port=$3
    if [ -z "$(bin)" ]; then
      echo "ci: installing postgresql" >&2
      apt-get update -qq
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >&2
    fi
    pg=$(bin)
    mkdir -p "$dir"
    # The server refuses to run as root: the data belongs to the postgres account.
    chown postgres "$dir"
    run() { if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "$*"; else sh -c "$*"; fi; }
    run "'$pg/initdb' -D '$dir/data' --auth=trust --username=postgres -E UTF8 >/dev/null"
    run "'$pg/pg_ctl' -D '$dir/data' -l '$dir/log' -w -o \"-c listen_addresses=127.0.0.1 -p $port -k '$dir'\" start >/dev/null"
    echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    ;;
  stop)
    pg=$(bin)
    [ -n "$pg" ] && [ -d "$dir/data" ] || exit 0
    if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "'$pg/pg_ctl' -D '$dir/data' -m fast stop >/dev/null"; else "$pg/pg_ctl" -D "$dir/data" -m fast stop >/dev/null; fi
    rm -rf "$dir"
    ;;
esac
