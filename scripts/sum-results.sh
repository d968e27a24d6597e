#!/usr/bin/env bash
# Sums the per-project "Failed: N, Passed: N, Skipped: N" summaries of dotnet test into one line. A test run whose
# host crashed ("Test Run Aborted.") counts as one more failure: the tests it did not reach did not pass.
awk '
  /(Passed|Failed)! +- +Failed:/ {
    line = $0; gsub(/,/, " ", line); n = split(line, w, /[ \t]+/)
    for (i = 1; i < n; i++) {
      if (w[i] == "Failed:") f += w[i+1]
      if (w[i] == "Passed:") p += w[i+1]
      if (w[i] == "Skipped:") s += w[i+1]
    }
  }
  /^Test Run Aborted\./ { f += 1 }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }
' "$1"
