/* Reference XXTEA (corrected Block TEA) written from the published algorithm, with the length-word wrapping the
 * host uses: plain bytes zero-padded to whole little-endian words, the plain length appended as one more word.
 * "vectors" prints golden ciphertexts for the tests; "bench" measures encrypt and decrypt speed. */
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

#define DELTA 0x9e3779b9
#define MX (((z >> 5 ^ y << 2) + (y >> 3 ^ z << 4)) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z)))

static void btea(uint32_t *v, int n, uint32_t const key[4])
{
    uint32_t y, z, sum;
    unsigned p, rounds, e;
    if (n > 1) {
        rounds = 6 + 52 / n;
        sum = 0;
        z = v[n - 1];
        do {
            sum += DELTA;
            e = (sum >> 2) & 3;
            for (p = 0; p < (unsigned)n - 1; p++) {
                y = v[p + 1];
                z = v[p] += MX;
            }
            y = v[0];
            z = v[n - 1] += MX;
        } while (--rounds);
    } else if (n < -1) {
        n = -n;
        rounds = 6 + 52 / n;
        sum = rounds * DELTA;
        y = v[0];
        do {
            e = (sum >> 2) & 3;
            for (p = n - 1; p > 0; p--) {
                z = v[p - 1];
                y = v[p] -= MX;
            }
            z = v[n - 1];
            y = v[0] -= MX;
            sum -= DELTA;
        } while (--rounds);
    }
}

static void read_key(const uint8_t *raw, size_t len, uint32_t key[4])
{
    uint8_t padded[16] = {0};
    memcpy(padded, raw, len < 16 ? len : 16);
    for (int i = 0; i < 4; i++)
        key[i] = (uint32_t)padded[4 * i] | (uint32_t)padded[4 * i + 1] << 8 | (uint32_t)padded[4 * i + 2] << 16 |
                 (uint32_t)padded[4 * i + 3] << 24;
}

/* Encrypts len bytes into out (4 * ceil(len / 4) + 4 bytes); returns the ciphertext length. */
static size_t encrypt(const uint8_t *data, size_t len, const uint32_t key[4], uint8_t *out)
{
    size_t n = (len + 3) / 4 + 1;
    uint32_t *v = calloc(n, 4);
    for (size_t i = 0; i < len; i++)
        v[i >> 2] |= (uint32_t)data[i] << ((i & 3) << 3);
    v[n - 1] = (uint32_t)len;
    btea(v, (int)n, key);
    for (size_t i = 0; i < n * 4; i++)
        out[i] = (uint8_t)(v[i >> 2] >> ((i & 3) << 3));
    free(v);
    return n * 4;
}

/* In-place word decryption for the speed test: returns the plain length or -1. */
static long decrypt_words(uint32_t *v, size_t n, const uint32_t key[4])
{
    btea(v, -(int)n, key);
    uint32_t m = v[n - 1];
    size_t max = 4 * (n - 1);
    return (m + 3 < max || m > max) ? -1 : (long)m;
}

static void print_hex(const uint8_t *b, size_t n)
{
    for (size_t i = 0; i < n; i++)
        printf("%02x", b[i]);
}

static void vector(const char *text, size_t len, const char *keytext, size_t keylen)
{
    uint32_t key[4];
    uint8_t out[256];
    read_key((const uint8_t *)keytext, keylen, key);
    size_t n = encrypt((const uint8_t *)text, len, key, out);
    printf("\"");
    print_hex((const uint8_t *)text, len);
    printf("\", \"");
    print_hex((const uint8_t *)keytext, keylen);
    printf("\", \"");
    print_hex(out, n);
    printf("\"\n");
}

static double now(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return ts.tv_sec + ts.tv_nsec / 1e9;
}

static void bench(size_t size)
{
    uint32_t key[4] = {0x01234567, 0x89abcdef, 0xfedcba98, 0x76543210};
    size_t n = size / 4 + 1;
    uint32_t *v = calloc(n, 4);
    for (size_t i = 0; i < n - 1; i++)
        v[i] = (uint32_t)(i * 2654435761u);
    v[n - 1] = (uint32_t)size;
    size_t total = 64u << 20, iterations = total / size;
    if (iterations < 4)
        iterations = 4;
    volatile long sink = 0;
    double t0 = now();
    for (size_t i = 0; i < iterations; i++) {
        btea(v, (int)n, key);
        v[0] ^= (uint32_t)i;
    }
    double t1 = now();
    for (size_t i = 0; i < iterations; i++) {
        v[0] ^= (uint32_t)i;
        sink += decrypt_words(v, n, key);
        v[n - 1] = (uint32_t)size;
    }
    double t2 = now();
    double mb = (double)size * iterations / (1 << 20);
    printf("%8zu bytes: encrypt %8.1f MB/s, decrypt %8.1f MB/s\n", size, mb / (t1 - t0), mb / (t2 - t1));
    free(v);
    (void)sink;
}

int main(int argc, char **argv)
{
    if (argc > 1 && strcmp(argv[1], "vectors") == 0) {
        vector("a", 1, "", 0);
        vector("abc", 3, "0123456789abcdef", 16);
        vector("abcd", 4, "0123456789abcdef", 16);
        vector("hello, world!", 13, "short", 5);
        vector("\0\x07\0\x03\0\0\0\0\0", 9, "\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0", 16);
        vector("The quick brown fox jumps over the lazy dog", 43, "0123456789abcdef-and-more", 25);
        return 0;
    }
    size_t sizes[] = {16, 256, 4096, 65536, 1 << 20};
    for (size_t i = 0; i < sizeof sizes / sizeof sizes[0]; i++)
        bench(sizes[i]);
    return 0;
}
